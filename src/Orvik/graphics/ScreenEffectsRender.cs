#pragma warning disable IDE1006 // names follow the framework's published member names

using Tidepool.Engine;
using Tidepool.Engine.Render;

namespace Orvik;

/// <summary>
/// The glow on the main camera: before the camera draws, the hidden camera draws the glowing objects into a mask
/// 512 pixels high; after it drew, the mask is blurred in four passes and added over the picture
/// (with <see cref="m_debug"/>, the blurred mask is shown instead).
/// </summary>
public class ScreenEffectsRender : Component, ICameraEffect
{
    public const int GLOW_RANDER_BUFFER_RESOLUTION = 512;
    public const string BLOOM_SHADER_NAME = "Hidden/ScreenEffectsGlow";
    public const string DISTORTION_SHADER_NAME = "Hidden/ScreenEffectDistortion";
    public const string GLOW_MASK_SHADER = "Hidden/ScreenEffectsMask";

    private static readonly float[] s_blurOffsets = [1f, 2f, 3f, 5f];

    // How far, in mask texels, the blurs after each one read: the sum of their offsets.
    private static readonly float[] s_laterReach = [2f + 3f + 5f, 3f + 5f, 5f, 0f];

    // Four diagonal taps at the offsets above reach 1 + 2 + 3 + 5 texels on each axis, plus a texel of filtering.
    private const float BLUR_SPREAD = 12f;
    private const float FILTER_TEXELS = 1f;
    private static readonly Color s_glowColor = new(1f, 0.85f, 0.4f);

    private int m_previousWidth;
    private int m_previousHeight;
    private RenderTexture? m_maskRenderTexture;
    private Shader? m_maskShader;
    private Shader? m_glowShader;
    private EffectMaterial? m_glowMaterial;
    private Shader? m_distortionShader;
    private EffectMaterial? m_distortionMaterial;
    private Rect m_glowRegion;

    /// <summary>Texture for the distortion material.</summary>
    public RenderTexture? m_effectsTexture { get; set; }

    public OffscreenCamera? m_effectsCamera { get; set; }

    /// <summary>Shows the mask instead of the combined picture.</summary>
    public bool m_debug { get; set; }

    /// <summary>The mask's size as last made.</summary>
    public (int Width, int Height) MaskSize => (m_previousWidth, m_previousHeight);

    private EffectMaterial? GlowMaterial => m_glowMaterial ??= MaterialFor(ref m_glowShader, BLOOM_SHADER_NAME);

    /// <summary>The distortion pass over <see cref="m_effectsTexture"/>, for the game's own use; the glow does not draw it.</summary>
    public EffectMaterial? DistortionMaterial => m_distortionMaterial ??= MaterialFor(ref m_distortionShader, DISTORTION_SHADER_NAME);

    public void OnPreRender()
    {
        if (m_effectsCamera is null || m_effectsCamera.IsDestroyed)
        {
            Enabled = false;
            return;
        }
        var screen = Player.Interface.ScreenSize;
        var height = GLOW_RANDER_BUFFER_RESOLUTION;
        var width = (int)(screen.X / screen.Y * GLOW_RANDER_BUFFER_RESOLUTION);
        if (width != m_previousWidth || height != m_previousHeight)
        {
            m_maskRenderTexture?.Release();
            m_maskRenderTexture = null;
        }
        if (m_maskRenderTexture is null)
        {
            m_maskRenderTexture = new RenderTexture(width, height, depthBits: 32, bilinear: true);
            m_previousWidth = width;
            m_previousHeight = height;
        }
        m_effectsCamera.TargetTexture = m_maskRenderTexture;
        m_effectsCamera.Render(m_maskShader);
        m_glowRegion = ScreenEffectsMgr.Get()?.MainCamera is { } main
            ? GlowRegion.Of(ScreenEffectsMgr.ActiveScreenEffects, main, screen, new(width, height), BLUR_SPREAD + FILTER_TEXELS)
            : new Rect(0, 0, 1, 1);
    }

    /// <summary>After the main camera drew: blurs the mask and adds it over the picture (or shows the mask instead).</summary>
    public void OnPostRender()
    {
        var offscreen = Player.Offscreen;
        var material = GlowMaterial;
        if (material is null || m_maskRenderTexture is null)
        {
            return;
        }
        var textures = Player.RenderTextures;
        var a = textures.GetTemporary(m_previousWidth, m_previousHeight);
        var b = textures.GetTemporary(m_previousWidth, m_previousHeight);
        // The blurs and the glow touch only the part of the picture the glow can reach. Each blur writes as far beyond it
        // as the later blurs read, so no texel they read is left from an earlier frame.
        material.SetFloat("_BlurOffset", s_blurOffsets[0]);
        offscreen.Blit(m_maskRenderTexture, a, material, 0, Part(s_laterReach[0]));
        material.SetFloat("_BlurOffset", s_blurOffsets[1]);
        offscreen.Blit(a, b, material, 0, Part(s_laterReach[1]));
        material.SetFloat("_BlurOffset", s_blurOffsets[2]);
        offscreen.Blit(b, a, material, 0, Part(s_laterReach[2]));
        material.SetFloat("_BlurOffset", s_blurOffsets[3]);
        offscreen.Blit(a, b, material, 0, Part(s_laterReach[3]));
        material.SetColor("_GlowColor", s_glowColor);
        offscreen.Blit(b, null, material, m_debug ? 2 : 1, Part(0));
        textures.ReleaseTemporary(a);
        textures.ReleaseTemporary(b);
    }

    protected override void OnCreate()
    {
        if (ScreenEffectsMgr.Get() is null)
        {
            Enabled = false;
        }
        m_maskShader ??= Player.Shaders.Find(GLOW_MASK_SHADER);
        if (m_maskShader is null)
        {
            Log.FullScreenFX.Error("Failed to load ScreenEffectsRender Shader: {0}", GLOW_MASK_SHADER);
        }
    }

    protected override void OnDisable()
    {
        m_glowMaterial = null;
        m_distortionMaterial = null;
        m_maskRenderTexture?.Release();
        m_maskRenderTexture = null;
        m_previousWidth = 0;
        m_previousHeight = 0;
    }

    /// <summary>The glow's part widened by <paramref name="texels"/> mask texels; none (the whole picture) in the debug view.</summary>
    private Rect? Part(float texels)
    {
        if (m_debug)
        {
            return null;
        }
        var (x, y) = (texels / m_previousWidth, texels / m_previousHeight);
        var left = MathF.Max(0, m_glowRegion.X - x);
        var top = MathF.Max(0, m_glowRegion.Y - y);
        return new Rect(left, top, MathF.Min(1, m_glowRegion.Right + x) - left, MathF.Min(1, m_glowRegion.Bottom + y) - top);
    }

    private EffectMaterial? MaterialFor(ref Shader? shader, string name)
    {
        shader ??= Player.Shaders.Find(name);
        if (shader is null)
        {
            Log.FullScreenFX.Error("Failed to load ScreenEffectsRender Shader: {0}", name);
            return null;
        }
        return new EffectMaterial(shader);
    }
}
