using System.Globalization;

namespace Orvik;

/// <summary>Small text helpers: joining lines, counting, slicing, file-size texts and whitespace escapes.</summary>
public static class TextUtils
{
    private const long KB = 1024;
    private const long MB = 1024 * KB;
    private const long GB = 1024 * MB;

    public static string ComposeLineItemString(IEnumerable<string>? lines) =>
        lines is null ? "" : string.Join(Environment.NewLine, lines);

    public static int CountCharInString(string s, char c) => s.Count(ch => ch == c);

    public static string Slice(string str) => Slice(str, 0, str.Length);

    public static string Slice(string str, int start) => Slice(str, start, str.Length);

    /// <summary>The text from <paramref name="start"/> up to <paramref name="end"/>; negative positions count from the end.</summary>
    public static string Slice(string str, int start, int end)
    {
        if (start < 0)
        {
            start += str.Length;
        }
        if (end < 0)
        {
            end += str.Length;
        }
        if (start < 0 || start > str.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(start), start, "The slice starts outside the text.");
        }
        end = Math.Min(end, str.Length);
        return end <= start ? "" : str[start..end];
    }

    /// <summary>A size in bytes as a short text such as "1.5 KB" or "150 MB" (1 KB = 1024 bytes).</summary>
    public static string ConvertFileSize(long size)
    {
        if (size >= GB)
        {
            return string.Format(CultureInfo.CurrentCulture, "{0:F1} GB", size / (float)GB);
        }
        if (size >= MB)
        {
            return WithUnit(size / (float)MB, "MB");
        }
        if (size >= KB)
        {
            return WithUnit(size / (float)KB, "KB");
        }
        return string.Format(CultureInfo.CurrentCulture, "{0} B", size);
    }

    /// <summary>Turns the escapes backslash-n and backslash-t into a line feed and a tab.</summary>
    public static string DecodeWhitespaces(string text) => text.Replace("\\n", "\n").Replace("\\t", "\t");

    /// <summary>Turns line feeds and tabs into the escapes backslash-n and backslash-t.</summary>
    public static string EncodeWhitespaces(string text) => text.Replace("\n", "\\n").Replace("\t", "\\t");

    private static string WithUnit(float value, string unit) =>
        string.Format(CultureInfo.CurrentCulture, value > 100 ? "{0:F0} {1}" : "{0:F1} {1}", value, unit);
}
