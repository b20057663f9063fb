using Tidepool.Engine.Render;

namespace Tidepool.Engine.Assets;

/// <summary>A shader name with named float, colour and texture properties, and the render queue it draws in.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    /// <summary>A material of the standard shader, as scene documents write one inline.</summary>
    public Material()
        : this("Material", "Standard")
    {
    }

    public Material(string name, string shaderName)
    {
        Name = name;
        ShaderName = shaderName;
    }

    public string Name { get; }

    public string ShaderName { get; set; }

    /// <summary>Orders the drawing of renderers that use this material (<see cref="Render.RenderQueues"/>).</summary>
    public int RenderQueue { get; set; } = Render.RenderQueues.Geometry;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public bool HasProperty(string property) =>
        _floats.ContainsKey(property) || _colors.ContainsKey(property) || _textures.ContainsKey(property);

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    /// <summary>The colour, or white when the material has none of that name.</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var color) ? color : Color.White;

    public void SetColor(string property, Color value) => _colors[property] = value;

    public Texture? GetTexture(string property) => _textures.GetValueOrDefault(property);

    public void SetTexture(string property, Texture? value) => _textures[property] = value;

    public override string ToString() => Name;
}
