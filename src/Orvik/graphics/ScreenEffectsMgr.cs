using Tidepool.Engine;
using Tidepool.Engine.Render;

namespace Orvik;

/// <summary>
/// Keeps, while at least one <see cref="ScreenEffect"/> is enabled, a hidden camera that follows the main camera and
/// draws the glowing layers, and switches the main camera's <see cref="ScreenEffectsRender"/> on for exactly that time.
/// The graphics manager switches this object off unless the quality tier is High.
/// </summary>
public class ScreenEffectsMgr : Component
{
    public const string EFFECTS_CAMERA_NAME = "ScreenEffectsObjectRenderCamera";

    /// <summary>Layers 0, 8 and 23: the layers drawn into the glow mask.</summary>
    public const int EFFECTS_CULLING_MASK = 8388865;

    private static ScreenEffectsMgr? s_Instance;
    private static List<ScreenEffect>? m_activeScreenEffects;

    private OffscreenCamera? m_effectsCamera;
    private SceneObject? m_effectsCameraGO;
    private Camera? m_mainCamera;
    private ScreenEffectsRender? m_screenEffectsRender;

    public static ScreenEffectsMgr? Get() => s_Instance;

    public static void RegisterScreenEffect(ScreenEffect effect)
    {
        m_activeScreenEffects ??= [];
        if (!m_activeScreenEffects.Contains(effect))
        {
            m_activeScreenEffects.Add(effect);
        }
    }

    public static void UnRegisterScreenEffect(ScreenEffect effect) => m_activeScreenEffects?.Remove(effect);

    public static int GetActiveScreenEffectsCount() => m_activeScreenEffects?.Count ?? 0;

    /// <summary>The enabled effects, for the glow's drawing.</summary>
    internal static IReadOnlyList<ScreenEffect> ActiveScreenEffects => (IReadOnlyList<ScreenEffect>?)m_activeScreenEffects ?? [];

    /// <summary>The main camera the hidden one follows.</summary>
    internal Camera? MainCamera => m_mainCamera;

    /// <summary>The hidden camera while the manager is enabled and a main camera was found.</summary>
    public OffscreenCamera? EffectsCamera => m_effectsCamera;

    protected override void OnCreate()
    {
        s_Instance = this;
        m_activeScreenEffects ??= [];
        if (!Player.Gpu.SupportsRenderTextures)
        {
            Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        if (FindMainCamera() is not null)
        {
            Initialize();
        }
    }

    protected override void OnUpdate()
    {
        if (m_mainCamera is null || m_mainCamera.IsDestroyed)
        {
            if (FindMainCamera() is null)
            {
                return;
            }
            Initialize();
        }
        if (m_screenEffectsRender is null || m_effectsCamera is null)
        {
            return;
        }
        m_screenEffectsRender.Enabled = GetActiveScreenEffectsCount() > 0;
        m_effectsCamera.Transform.Position = m_mainCamera!.Transform.Position;
        m_effectsCamera.Transform.Rotation = m_mainCamera.Transform.Rotation;
    }

    protected override void OnDisable()
    {
        if (m_effectsCameraGO is not null)
        {
            Player.DestroyImmediate(m_effectsCameraGO);
            m_effectsCameraGO = null;
            m_effectsCamera = null;
        }
        if (m_screenEffectsRender is not null)
        {
            m_screenEffectsRender.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this)
        {
            s_Instance = null;
        }
        m_activeScreenEffects?.Clear();
        m_activeScreenEffects = null;
    }

    private Camera? FindMainCamera() => Player.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();

    private void Initialize()
    {
        m_mainCamera = FindMainCamera();
        if (m_mainCamera is null)
        {
            return;
        }
        var host = m_mainCamera.SceneObject;
        m_screenEffectsRender = host.GetComponent<ScreenEffectsRender>();
        if (m_screenEffectsRender is null)
        {
            // The main camera draws without high-dynamic-range buffers; the effect works on its ordinary picture.
            m_screenEffectsRender = host.AddComponent<ScreenEffectsRender>();
        }
        else
        {
            m_screenEffectsRender.Enabled = true;
        }
        if (m_effectsCameraGO is null)
        {
            m_effectsCameraGO = Player.CreateObject(EFFECTS_CAMERA_NAME);
            m_effectsCamera = m_effectsCameraGO.AddComponent<OffscreenCamera>();
        }
        m_effectsCamera!.CopyFrom(m_mainCamera);
        m_effectsCamera.Depth = -1;
        m_effectsCamera.ClearColor = new Color(0, 0, 0, 0);
        m_effectsCamera.CullingMask = EFFECTS_CULLING_MASK;
        m_screenEffectsRender.m_effectsCamera = m_effectsCamera;
    }
}
