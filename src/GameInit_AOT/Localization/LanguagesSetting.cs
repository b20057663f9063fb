namespace GameInit_AOT;

/// <summary>The player's language: chosen on first start, kept in the stored preferences.</summary>
public static class LanguagesSetting
{
    public static string? Language { get; private set; }

    public static void InitLocale()
    {
    }
}
