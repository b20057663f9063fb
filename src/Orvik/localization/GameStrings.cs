namespace Orvik;

/// <summary>Every text shown to the player, looked up by tag in the loaded string tables.</summary>
public static class GameStrings
{
    public const string GlobalName = "GLOBAL";

    public static bool LoadCategory(string cat) => false;

    public static bool HasKey(string key) => false;

    public static string Get(string key) => key;

    public static string Format(string key, params object?[] args) => key;

    public static void OnReset()
    {
    }
}
