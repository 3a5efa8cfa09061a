using System.Text.Json;

namespace Kettlemoor.Play;

public enum PageMessageKind { Press, Scroll, Answer, Text, Hidden, Shown, Play }

/// <summary>
/// One message of the page: a press at a screen point, a drag of the list under a point by <see cref="Dy"/> screen
/// pixels (upwards positive), the player's answer to a stand-in's sheet (its id, and whether they accepted), or
/// what the player typed into the text field at a point (<see cref="Text"/>, the field's whole value), or the page
/// hidden or shown again (the game going to the background and coming back), or the player's choice to play the game on
/// this page ("Play here", <see cref="PageMessageKind.Play"/>). A press may name the button the page
/// drew under it (<see cref="Drawn"/>: its id in the stream, 0 where the page drew none).
/// </summary>
public readonly record struct PageMessage(PageMessageKind Kind, float X, float Y, float Dy = 0, int Id = 0, bool Ok = false, string? Text = null, int? Drawn = null);

/// <summary>
/// The messages a page may send, in the game's screen pixels from the lower-left corner:
/// <c>{"t":"press","x":540,"y":960}</c> (with <c>"id":12</c>, the button the page drew there, or <c>"id":0</c>, none),
/// <c>{"t":"scroll","x":540,"y":960,"dy":-120}</c>,
/// <c>{"t":"answer","id":3,"ok":true}</c>, <c>{"t":"text","x":540,"y":960,"text":"KETTLE1"}</c>, <c>{"t":"hidden"}</c>,
/// <c>{"t":"shown"}</c> and <c>{"t":"play"}</c>. Anything else is
/// refused with the reason.
/// </summary>
public static class PressMessage
{
    /// <summary>Longest message accepted, in bytes; every message needs far less.</summary>
    public const int MaxLength = 256;

    /// <summary>Longest value a text field takes from the page, in characters (a code is a few).</summary>
    public const int MaxTextLength = 64;

    /// <summary>Reads a press only; every other message, scrolls and answers included, is refused.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, int screenWidth, int screenHeight, out float x, out float y, out string reason)
    {
        x = y = 0;
        if (!TryRead(utf8, screenWidth, screenHeight, out var message, out reason)) return false;
        if (message.Kind != PageMessageKind.Press)
        {
            reason = $"unknown message type '{message.Kind.ToString().ToLowerInvariant()}'";
            return false;
        }
        (x, y) = (message.X, message.Y);
        return true;
    }

    public static bool TryRead(ReadOnlySpan<byte> utf8, int screenWidth, int screenHeight, out PageMessage message, out string reason)
    {
        message = default;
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

            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            try
            {
                foreach (var property in root.EnumerateObject())
                {
                    if (property.Name is not ("t" or "x" or "y" or "dy" or "id" or "ok" or "text") || !fields.TryAdd(property.Name, property.Value))
                    {
                        reason = $"unexpected field '{Shorten(property.Name)}'";
                        return false;
                    }
                }
                string? type = fields.TryGetValue("t", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                return type switch
                {
                    "press" => ReadPress(fields, screenWidth, screenHeight, out message, out reason),
                    "scroll" => ReadPoint(fields, ["t", "x", "y", "dy"], "a scroll", screenWidth, screenHeight, out message, out reason),
                    "answer" => ReadAnswer(fields, out message, out reason),
                    "text" => ReadText(fields, screenWidth, screenHeight, out message, out reason),
                    "hidden" => ReadBare(fields, PageMessageKind.Hidden, out message, out reason),
                    "shown" => ReadBare(fields, PageMessageKind.Shown, out message, out reason),
                    "play" => ReadBare(fields, PageMessageKind.Play, out message, out reason),
                    null => Refuse("no message type", out reason),
                    _ => Refuse($"unknown message type '{Shorten(type)}'", out reason),
                };
            }
            catch (InvalidOperationException)
            {
                // Half of a surrogate pair escaped in a string is valid JSON but no text: reading it throws.
                reason = "not valid text";
                return false;
            }
        }
    }

    private static bool ReadPoint(Dictionary<string, JsonElement> fields, string[] allowed, string what, int width, int height, out PageMessage message, out string reason)
    {
        message = default;
        if (fields.Keys.FirstOrDefault(k => !allowed.Contains(k)) is { } extra) return Refuse($"unexpected field '{extra}'", out reason);
        var numbers = new double[allowed.Length - 1];
        for (int i = 1; i < allowed.Length; i++)
        {
            if (!fields.TryGetValue(allowed[i], out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out numbers[i - 1]) || !double.IsFinite(numbers[i - 1]))
                return Refuse(allowed.Length == 3 ? $"{what} needs numbers x and y" : $"{what} needs numbers x, y and dy", out reason);
        }
        if (numbers[0] < 0 || numbers[1] < 0 || numbers[0] > width || numbers[1] > height) return Refuse($"{what[2..]} outside the screen", out reason);
        // A drag never moves further than a screen at once.
        if (numbers.Length == 3 && Math.Abs(numbers[2]) > height) return Refuse("scroll longer than the screen", out reason);
        var kind = numbers.Length == 3 ? PageMessageKind.Scroll : PageMessageKind.Press;
        message = new PageMessage(kind, (float)numbers[0], (float)numbers[1], numbers.Length == 3 ? (float)numbers[2] : 0);
        reason = "";
        return true;
    }

    private static bool ReadPress(Dictionary<string, JsonElement> fields, int width, int height, out PageMessage message, out string reason)
    {
        message = default;
        int? drawn = null;
        if (fields.Remove("id", out var id))
        {
            if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int number) || number < 0) return Refuse("a press's id needs a whole number, 0 or more", out reason);
            drawn = number;
        }
        if (!ReadPoint(fields, ["t", "x", "y"], "a press", width, height, out message, out reason)) return false;
        message = message with { Drawn = drawn };
        return true;
    }

    // A message that is its type alone.
    private static bool ReadBare(Dictionary<string, JsonElement> fields, PageMessageKind kind, out PageMessage message, out string reason)
    {
        message = default;
        if (fields.Keys.FirstOrDefault(k => k != "t") is { } extra) return Refuse($"unexpected field '{extra}'", out reason);
        message = new PageMessage(kind, 0, 0);
        reason = "";
        return true;
    }

    private static bool ReadAnswer(Dictionary<string, JsonElement> fields, out PageMessage message, out string reason)
    {
        message = default;
        if (fields.Keys.FirstOrDefault(k => k is not ("t" or "id" or "ok")) is { } extra) return Refuse($"unexpected field '{extra}'", out reason);
        if (!fields.TryGetValue("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int number)
            || !fields.TryGetValue("ok", out var ok) || ok.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return Refuse("an answer needs a whole number id and ok true or false", out reason);
        message = new PageMessage(PageMessageKind.Answer, 0, 0, Id: number, Ok: ok.ValueKind == JsonValueKind.True);
        reason = "";
        return true;
    }

    private static bool ReadText(Dictionary<string, JsonElement> fields, int width, int height, out PageMessage message, out string reason)
    {
        message = default;
        if (!fields.TryGetValue("text", out var value) || value.ValueKind != JsonValueKind.String) return Refuse("a text needs a string text", out reason);
        string text = value.GetString()!;
        fields.Remove("text");
        if (!ReadPoint(fields, ["t", "x", "y"], "a text", width, height, out var at, out reason)) return false;
        if (text.Length > MaxTextLength) return Refuse($"text longer than {MaxTextLength} characters", out reason);
        // A field takes one line of printable text: no line breaks or other control characters.
        if (text.Any(char.IsControl)) return Refuse("text with a control character", out reason);
        message = new PageMessage(PageMessageKind.Text, at.X, at.Y, Text: text);
        return true;
    }

    private static bool Refuse(string why, out string reason)
    {
        reason = why;
        return false;
    }

    /// <summary>Text from the page goes into the log only shortened and escaped, so a page can neither flood it nor write to the terminal.</summary>
    private static string Shorten(string s) => LogText.Outside(s, 24);
}
