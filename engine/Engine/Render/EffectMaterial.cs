namespace Tidepool.Engine.Render;

/// <summary>A shader with the values of its passes' uniforms: floats, colours and render textures by name.</summary>
public sealed class EffectMaterial(Shader shader)
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture> _textures = new(StringComparer.Ordinal);

    public Shader Shader { get; } = shader;

    // The back end reads the values every pass of every frame: as dictionaries, not interfaces, their enumerators are not boxed.
    internal Dictionary<string, float> Floats => _floats;

    internal Dictionary<string, Color> Colors => _colors;

    internal Dictionary<string, RenderTexture> Textures => _textures;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public void SetTexture(string name, RenderTexture value) => _textures[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public RenderTexture? GetTexture(string name) => _textures.GetValueOrDefault(name);
}
