using System.Globalization;
using System.Text;

namespace Vitrine.Engine.Logging;

/// <summary>
/// The one rule for text from outside (a server's status line, a file name, a string from a replay or a model)
/// quoted in a log line: control characters are shown escaped ("\n", "\x1B"), so such text can neither write
/// terminal escape codes nor start a line that looks like the log's own, and it is cut at a length.
/// </summary>
public static class LogText
{
    /// <summary>The most characters of one quoted text a line shows.</summary>
    public const int MaxLength = 300;

    public static string Clean(string? text, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool plain = text.Length <= maxLength;
        foreach (char c in text)
            if (NeedsEscape(c)) { plain = false; break; }
        if (plain) return text;

        var s = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        int shown = 0;
        for (; shown < text.Length && s.Length < maxLength; shown++)
        {
            char c = text[shown];
            switch (c)
            {
                case '\n': s.Append("\\n"); break;
                case '\r': s.Append("\\r"); break;
                case '\t': s.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) s.Append("\\x").Append(((int)c).ToString(c <= 0xFF ? "X2" : "X4", CultureInfo.InvariantCulture));
                    else s.Append(c);
                    break;
            }
        }
        if (shown < text.Length) s.Append("… (").Append((text.Length - shown).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return s.ToString();
    }

    // Control characters, and the line and paragraph separators and bidirectional overrides that can make a
    // line read as something else.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';
}
