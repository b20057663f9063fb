namespace Tidepool.Client.Automation;

/// <summary>A screenshot to take when a log line starting with <see cref="Line"/> is printed: <c>TEXT=FILE</c>.</summary>
internal sealed record LineScreenshot(string Line, string FilePath)
{
    /// <exception cref="FormatException">No "=", or nothing on one side of it.</exception>
    public static LineScreenshot Parse(string text)
    {
        // The file name comes after the last '=': a log line may hold one, a file name seldom does.
        var split = text.LastIndexOf('=');
        if (split <= 0 || split == text.Length - 1)
        {
            throw new FormatException($"--screenshot-on-line needs TEXT=FILE, not \"{text}\"");
        }
        return new LineScreenshot(text[..split], Path.GetFullPath(text[(split + 1)..]));
    }
}
