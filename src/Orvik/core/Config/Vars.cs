namespace Orvik;

/// <summary>The client variables of client.config, read by full key ("Section.key").</summary>
public static class Vars
{
    public const string CONFIG_FILE_NAME = "client.config";

    public static VarKey Key(string key) => new(key);

    /// <summary>Reads client.config again; existing keys see the new values at once.</summary>
    public static void RefreshVars() => VarsInternal.Refresh();

    public static string GetClientConfigPath() => CONFIG_FILE_NAME;
}
