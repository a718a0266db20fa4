using System.Globalization;
using System.Text;

namespace ExtensionX
{
    /// <summary>
    /// Makes text from outside (a console client) safe to log and print: control characters, line breaks and
    /// direction overrides become visible escapes, so nobody can forge a log line or drive a terminal with it.
    /// </summary>
    public static class ConsoleText
    {
        public static string Escape(string? text, int maxChars = 500)
        {
            if (string.IsNullOrEmpty(text)) return text ?? "";
            bool clean = text.Length <= maxChars;
            for (int i = 0; clean && i < text.Length; i++) clean = !NeedsEscape(text[i]);
            if (clean) return text;
            var b = new StringBuilder(Math.Min(text.Length, maxChars) + 16);
            for (int i = 0; i < text.Length && b.Length < maxChars; i++)
            {
                char c = text[i];
                if (!NeedsEscape(c)) { b.Append(c); continue; }
                b.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
                });
            }
            if (b.Length >= maxChars && text.Length > maxChars) b.Append("…(").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
            return b.ToString();
        }

        /// <summary>C0 and C1 controls, DEL, line and paragraph separators, and the bidirectional overrides and isolates.</summary>
        public static bool NeedsEscape(char c)
            => c < 0x20 || (c >= 0x7F && c <= 0x9F) || c == '\u2028' || c == '\u2029'
            || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
    }
}
