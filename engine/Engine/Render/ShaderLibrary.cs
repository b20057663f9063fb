namespace Tidepool.Engine.Render;

/// <summary>The shaders the player knows, by name: its built-in screen-effect shaders and any the game adds. Main thread only.</summary>
public sealed class ShaderLibrary
{
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);

    internal ShaderLibrary()
    {
        foreach (var shader in ScreenEffectShaders.All)
        {
            Add(shader);
        }
    }

    public IEnumerable<Shader> All => _shaders.Values;

    /// <summary>Adds a shader, replacing one of the same name.</summary>
    public void Add(Shader shader) => _shaders[shader.Name] = shader;

    public bool Remove(string name) => _shaders.Remove(name);

    /// <summary>The shader of that name, or null.</summary>
    public Shader? Find(string name) => _shaders.GetValueOrDefault(name);

    public void SetMaximumLevelOfAll(int level)
    {
        foreach (var shader in _shaders.Values)
        {
            shader.MaximumLevel = level;
        }
    }
}
