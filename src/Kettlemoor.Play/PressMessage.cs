using System.Text.Json;

namespace Kettlemoor.Play;

/// <summary>
/// The one message a page may send: a press at a screen point, in the game's screen pixels from the lower-left
/// corner, as <c>{"t":"press","x":540,"y":960}</c>. Anything else is refused with the reason.
/// </summary>
public static class PressMessage
{
    /// <summary>Longest message accepted, in bytes; a press needs far less.</summary>
    public const int MaxLength = 256;

    public static bool TryParse(ReadOnlySpan<byte> utf8, int screenWidth, int screenHeight, out float x, out float y, out string reason)
    {
        x = y = 0;
        if (utf8.Length > MaxLength)
        {
            reason = $"message longer than {MaxLength} bytes";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8.ToArray());
        }
        catch (JsonException)
        {
            reason = "not JSON";
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "not a JSON object";
                return false;
            }

            double? px = null, py = null;
            string? type = null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            try
            {
                foreach (var property in root.EnumerateObject())
                {
                    if (property.Name is not ("t" or "x" or "y") || !seen.Add(property.Name))
                    {
                        reason = $"unexpected field '{Shorten(property.Name)}'";
                        return false;
                    }
                    var value = property.Value;
                    if (property.Name == "t")
                    {
                        type = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                    }
                    else if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) || !double.IsFinite(number))
                    {
                        reason = "a press needs numbers x and y";
                        return false;
                    }
                    else if (property.Name == "x") px = number;
                    else py = number;
                }
            }
            catch (InvalidOperationException)
            {
                // Half of a surrogate pair escaped in a string is valid JSON but no text: reading it throws.
                reason = "not valid text";
                return false;
            }

            if (type != "press")
            {
                reason = type is null ? "no message type" : $"unknown message type '{Shorten(type)}'";
                return false;
            }
            if (px is not { } vx2 || py is not { } vy2)
            {
                reason = "a press needs numbers x and y";
                return false;
            }
            if (vx2 < 0 || vy2 < 0 || vx2 > screenWidth || vy2 > screenHeight)
            {
                reason = "press outside the screen";
                return false;
            }

            x = (float)vx2;
            y = (float)vy2;
            reason = "";
            return true;
        }
    }

    /// <summary>Text from the page goes into the log only shortened, so a page cannot flood it.</summary>
    private static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "...";
}
