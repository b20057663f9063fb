namespace Tidepool.Engine.Render;

/// <summary>
/// A named GLSL program of one or more passes (fragment shaders over the player's standard vertex stage), found by
/// name through <see cref="ShaderLibrary"/>. A replacement shader draws, in place of their own look, the objects whose
/// render type it handles, in its <see cref="ReplacementColor"/>.
/// </summary>
public sealed class Shader(string name, IReadOnlyList<string> passes, string? replacesRenderType = null)
{
    public string Name { get; } = name;

    /// <summary>The fragment shader source of each pass (GLSL 330).</summary>
    public IReadOnlyList<string> Passes { get; } = passes;

    /// <summary>The render type a replacement draw with this shader selects; null draws nothing as a replacement.</summary>
    public string? ReplacesRenderType { get; } = replacesRenderType;

    public Color ReplacementColor { get; init; } = Color.White;

    /// <summary>Passes whose output is added to the destination instead of replacing it.</summary>
    public IReadOnlySet<int> AdditivePasses { get; init; } = new HashSet<int>();

    /// <summary>The highest level of detail this shader may use.</summary>
    public int MaximumLevel { get; set; } = QualitySettings.UnlimitedShaderLevel;

    public override string ToString() => Name;
}
