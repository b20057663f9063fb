namespace Orvik;

/// <summary>One loaded set of client variables; keys are full keys and case-sensitive.</summary>
public class VarsInternal
{
    private static volatile VarsInternal s_instance = new();

    private readonly Dictionary<string, string> m_vars = new(StringComparer.Ordinal);

    private VarsInternal()
    {
        var file = new ConfigFile();
        if (!file.LightLoad(Vars.GetClientConfigPath()))
        {
            return;
        }
        foreach (var line in file.GetLines())
        {
            if (line.m_type == ConfigFile.LineType.ENTRY)
            {
                m_vars[line.m_fullKey] = line.m_value;
            }
        }
    }

    /// <summary>The current variable set.</summary>
    public static VarsInternal Get() => s_instance;

    public bool Contains(string key) => m_vars.ContainsKey(key);

    /// <summary>The raw value, or null when the key is absent.</summary>
    public string? Value(string key) => m_vars.GetValueOrDefault(key);

    internal static void Refresh() => s_instance = new VarsInternal();
}
