namespace Tidepool.Engine.Render;

/// <summary>
/// Drawing into render textures and full-screen shader passes, beside the frame's <see cref="IRenderer"/>: between
/// <see cref="BeginTarget"/> and <see cref="EndTarget"/> the frame's drawing goes into the texture instead of the screen.
/// </summary>
public interface IOffscreenRenderer
{
    /// <summary>Sends drawing into <paramref name="target"/>, cleared to <paramref name="clear"/>, until <see cref="EndTarget"/>.</summary>
    void BeginTarget(RenderTexture target, Color clear);

    /// <summary>Sends drawing to the screen again.</summary>
    void EndTarget();

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the screen when null) through pass
    /// <paramref name="pass"/> of the material's shader, with the material's floats and textures as the pass's uniforms.
    /// </summary>
    void Blit(RenderTexture source, RenderTexture? destination, EffectMaterial material, int pass);

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the screen when null) as it is.</summary>
    void Copy(RenderTexture source, RenderTexture? destination);
}
