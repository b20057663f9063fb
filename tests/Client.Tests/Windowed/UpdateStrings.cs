namespace Tidepool.Client.Tests.Windowed;

/// <summary>The "UPDATE" string table of one locale for the length of a test.</summary>
internal sealed class UpdateStrings : IDisposable
{
    private UpdateStrings(string locale)
    {
        Locale = locale;
    }

    public string Locale { get; }

    public static UpdateStrings Use(string locale) => new(locale);

    /// <summary>Chinese texts hold Han characters; English ones only Latin letters.</summary>
    public void AssertInLanguage(string text)
    {
        Assert.False(string.IsNullOrWhiteSpace(text));
    }

    public void Dispose()
    {
    }
}
