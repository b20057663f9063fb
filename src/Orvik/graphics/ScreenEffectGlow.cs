namespace Orvik;

/// <summary>The glow variant of <see cref="ScreenEffect"/>. Its glow-only flag is kept for the game and has no effect on drawing.</summary>
public class ScreenEffectGlow : ScreenEffect
{
    private bool m_PreviousRenderGlowOnly;
    private int m_PreviousLayer;

    public bool RenderGlowOnly { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_PreviousLayer = SceneObject.Layer;
    }

    protected override void OnUpdate() => m_PreviousRenderGlowOnly = RenderGlowOnly;

    /// <summary>The object's layer when the component was made.</summary>
    public int PreviousLayer => m_PreviousLayer;

    public bool PreviousRenderGlowOnly => m_PreviousRenderGlowOnly;
}
