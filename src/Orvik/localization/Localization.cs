namespace Orvik;

/// <summary>The framework's current locale and culture.</summary>
public static class Localization
{
    public static void Initialize()
    {
    }
}
