using System.Text;

namespace StackTide.Engine;

/// <summary>Text from outside the game (file names, senders, keys, values) made safe to put in a log line.</summary>
public static class LogText
{
    /// <summary>
    /// <paramref name="text"/> with its control characters escaped (\n, \r, \t, else \uXXXX), so a newline in a
    /// file name or a message cannot start a forged log line of its own.
    /// </summary>
    public static string Escape(string? text)
    {
        if (text is null) return "";
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first])) first++;
        if (first == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    // C0 and C1 controls, and the line and paragraph separators some viewers break lines at.
    private static bool NeedsEscape(char c) => c < 0x20 || c is >= '\u007f' and <= '\u009f' or '\u2028' or '\u2029';
}
