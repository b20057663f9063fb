namespace Tidepool.Engine.Render;

/// <summary>
/// Drawing into render textures and full-screen shader passes, beside the frame's <see cref="IRenderer"/>: between
/// <see cref="BeginTarget"/> and <see cref="EndTarget"/> the frame's drawing goes into the texture instead of the screen.
/// A blit into a texture also leaves the drawing there until <see cref="EndTarget"/> or a blit to the screen.
/// </summary>
public interface IOffscreenRenderer
{
    /// <summary>Sends drawing into <paramref name="target"/>, cleared to <paramref name="clear"/>, until <see cref="EndTarget"/>.</summary>
    void BeginTarget(RenderTexture target, Color clear);

    /// <summary>Sends drawing to the screen again.</summary>
    void EndTarget();

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the screen when null) through pass
    /// <paramref name="pass"/> of the material's shader, with the material's values as the pass's uniforms; an additive
    /// pass of the shader adds to what the destination holds, any other replaces it. With <paramref name="region"/> (a part of
    /// the picture from 0 to 1 on each axis, y down) only that part of the destination is drawn.
    /// </summary>
    void Blit(RenderTexture source, RenderTexture? destination, EffectMaterial material, int pass, Rect? region = null);
}
