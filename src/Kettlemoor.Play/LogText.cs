using System.Globalization;
using System.Text;

namespace Kettlemoor.Play;

/// <summary>
/// Text from outside (a page's message, a request's header, a command-line argument) as the log shows it: cut to a length, so that a sender
/// cannot flood the log, and with every control and non-ASCII character written as a \u escape (and a backslash as
/// two), so that it cannot move the terminal's cursor, rewrite a line shown before or pass for the game's own words.
/// </summary>
public static class LogText
{
    /// <summary>Marks text cut short.</summary>
    public const string Cut = "...";

    /// <summary>Longest part of a command-line argument a refusal shows: a whole folder path fits.</summary>
    public const int MaxArgument = 200;

    /// <summary>A command-line argument as a refusal shows it, cut and escaped as any other text from outside.</summary>
    public static string Argument(string text) => Outside(text, MaxArgument);

    /// <summary>The text escaped, at most <paramref name="most"/> characters of it shown (then <see cref="Cut"/>).</summary>
    public static string Outside(string text, int most)
    {
        var shown = new StringBuilder(Math.Min(text.Length, most) + Cut.Length);
        foreach (char c in text)
        {
            bool plain = c is >= ' ' and <= '~' and not '\\';
            int width = plain ? 1 : c == '\\' ? 2 : 6;
            if (shown.Length + width > most) return shown.Append(Cut).ToString();
            if (plain) shown.Append(c);
            else if (c == '\\') shown.Append(@"\\");
            else shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
        }
        return shown.ToString();
    }
}
