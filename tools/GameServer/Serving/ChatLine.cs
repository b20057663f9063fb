using System.Globalization;
using System.Text;

namespace Tidepool.GameServer.Serving;

/// <summary>What the server passes on of a chat line: one line without control characters, at most <see cref="MaxLength"/> characters.</summary>
internal static class ChatLine
{
    public const int MaxLength = 100;

    public static string Clean(string text)
    {
        var line = new StringBuilder(Math.Min(text.Length, MaxLength));
        var elements = StringInfo.GetTextElementEnumerator(text.Trim());
        var count = 0;
        while (elements.MoveNext() && count < MaxLength)
        {
            var element = elements.GetTextElement();
            if (!element.Any(char.IsControl))
            {
                line.Append(element);
                count++;
            }
        }
        return line.ToString().Trim();
    }
}
