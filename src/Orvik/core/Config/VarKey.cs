namespace Orvik;

/// <summary>A full client-variable key with typed getters that read the current variable set.</summary>
public class VarKey
{
    private readonly string m_key;

    public VarKey(string key)
    {
        m_key = key;
    }

    public VarKey(string key, string subKey)
    {
        m_key = key + "." + subKey;
    }

    public VarKey Key(string subKey) => new(m_key, subKey);

    public string GetStr(string def) => VarsInternal.Get().Value(m_key) ?? def;

    /// <summary>The value as an integer; a value that is not a number gives 0.</summary>
    public int GetInt(int def) => VarsInternal.Get().Value(m_key) is { } value ? GeneralUtils.ForceInt(value) : def;

    /// <summary>The value as a number; a value that is not a number gives 0.</summary>
    public float GetFloat(float def) => VarsInternal.Get().Value(m_key) is { } value ? GeneralUtils.ForceFloat(value) : def;

    /// <summary>True for "on", "1" or "true" in any case; any other value gives false.</summary>
    public bool GetBool(bool def) => VarsInternal.Get().Value(m_key) is { } value ? GeneralUtils.ForceBool(value) : def;

    public override string ToString() => m_key;
}
