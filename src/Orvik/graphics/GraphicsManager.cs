using Tidepool.Engine;

namespace Orvik;

/// <summary>
/// Picks the render quality tier from the screen density when created and applies the player's quality preset,
/// shader level, frame rate, vertical sync and anti-aliasing; switches the registered low-quality-only objects and
/// the screen effects; writes the device and GPU reports to the log. One instance, put on a scene object by the game.
/// </summary>
public partial class GraphicsManager : Component
{
    public const int ANDROID_MIN_DPI_HIGH_RES_TEXTURES = 180;
    public const int REDUCE_MAX_WINDOW_SIZE_X = 20;
    public const int REDUCE_MAX_WINDOW_SIZE_Y = 60;

    private static GraphicsManager? s_instance;

    private readonly List<SceneObject> m_DisableLowQualityObjects = [];
    private GraphicsQuality m_GraphicsQuality;
    private bool m_RealtimeShadows;

    public static GraphicsManager? Get() => s_instance;

    /// <summary>The tier in force. Setting it runs the quality update again, which derives the tier from the density anew.</summary>
    public GraphicsQuality RenderQualityLevel
    {
        get => m_GraphicsQuality;
        set
        {
            m_GraphicsQuality = value;
            UpdateQualitySettings();
        }
    }

    public bool RealtimeShadows => m_RealtimeShadows;

    public void RegisterLowQualityDisableObject(SceneObject obj)
    {
        if (!m_DisableLowQualityObjects.Contains(obj))
        {
            m_DisableLowQualityObjects.Add(obj);
        }
    }

    public void DeregisterLowQualityDisableObject(SceneObject obj) => m_DisableLowQualityObjects.Remove(obj);

    /// <summary>The graphics driver's limits, as the player reads them from the window's driver (or the emulated GPU).</summary>
    public GPULimits GetGPULimits()
    {
        var limits = Player.Gpu.Limits;
        return new GPULimits
        {
            highPrecisionBits = limits.HighPrecisionBits,
            mediumPrecisionBits = limits.MediumPrecisionBits,
            lowPrecisionBits = limits.LowPrecisionBits,
            maxFragmentTextureUnits = limits.MaxFragmentTextureUnits,
            maxVertexTextureUnits = limits.MaxVertexTextureUnits,
            maxCombinedTextureUnits = limits.MaxCombinedTextureUnits,
            maxTextureSize = limits.MaxTextureSize,
            maxCubeMapSize = limits.MaxCubeMapSize,
            maxRenderBufferSize = limits.MaxRenderBufferSize,
            maxFragmentUniforms = limits.MaxFragmentUniforms,
            maxVertexUniforms = limits.MaxVertexUniforms,
            maxVaryings = limits.MaxVaryings,
            maxVertexAttribs = limits.MaxVertexAttribs,
        };
    }

    /// <summary>The device's screen resolution cannot be changed on this platform.</summary>
    public void SetScreenResolution(int width, int height, bool fullscreen)
    {
    }

    protected override void OnCreate()
    {
        s_instance = this;
        var options = Options.Get();
        m_GraphicsQuality = (GraphicsQuality)options.GetValue<int>(Option.GFX_QUALITY);
        // Read as the options stand, though a phone's screen is not resized or windowed.
        options.GetValue<int>(Option.GFX_WIDTH);
        options.GetValue<int>(Option.GFX_HEIGHT);
        options.GetValue<bool>(Option.GFX_FULLSCREEN);
        UpdateQualitySettings();
    }

    protected override void OnStart()
    {
        ApplyTargetFrameRate();
        WriteSystemReport();
        WriteGpuReport();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void UpdateQualitySettings()
    {
        var dpi = Player.Application.ScreenDpi;
        m_GraphicsQuality = dpi == 0 || dpi >= ANDROID_MIN_DPI_HIGH_RES_TEXTURES ? GraphicsQuality.Medium : GraphicsQuality.Low;
        var (preset, shaderLevel) = m_GraphicsQuality switch
        {
            GraphicsQuality.Low => ("Low", 101),
            GraphicsQuality.Medium => ("Medium", 201),
            _ => ("Medium", 301),
        };
        m_RealtimeShadows = false;
        var quality = Player.Quality;
        quality.SetLevel(LastPresetNamed(preset), applyExpensiveChanges: true);

        var options = Options.Get();
        ApplyTargetFrameRate();
        quality.VSyncCount = options.GetValue<int>(Option.GFX_VSYNC);
        Log.System.Info("Target frame rate: {0}", Player.TargetFrameRate);

        Player.Shaders.SetMaximumLevelOfAll(shaderLevel);
        foreach (var obj in m_DisableLowQualityObjects)
        {
            if (obj.IsDestroyed)
            {
                continue;
            }
            var enable = m_GraphicsQuality != GraphicsQuality.Low;
            Log.System.Info(enable ? "Low Quality Enable: {0}" : "Low Quality Disable: {0}", obj.Name);
            obj.SetActive(enable);
        }
        quality.GlobalShaderLevel = shaderLevel;
        if (ScreenEffectsMgr.Get() is { } effects)
        {
            effects.SceneObject.SetActive(m_GraphicsQuality == GraphicsQuality.High);
        }
        quality.AntiAliasing = options.GetValue<bool>(Option.GFX_FXAA) ? 0 : options.GetValue<int>(Option.GFX_MSAA);
    }

    /// <summary>
    /// The option's frame rate; 0 or less, which is what an unset option reads as, keeps the player's own rate, since
    /// a rate of 0 would run frames back to back.
    /// </summary>
    private void ApplyTargetFrameRate()
    {
        var rate = Options.Get().GetValue<int>(Option.GFX_TARGET_FRAME_RATE);
        if (rate > 0)
        {
            Player.TargetFrameRate = rate;
        }
    }

    private int LastPresetNamed(string name)
    {
        var names = Player.Quality.Names;
        for (var i = names.Count - 1; i >= 0; i--)
        {
            if (names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }
}
