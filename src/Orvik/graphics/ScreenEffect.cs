using Tidepool.Engine;
using Tidepool.Engine.Render;

namespace Orvik;

/// <summary>Marks its object to glow: while enabled it is registered with the screen-effects manager, and its drawing has the glow render type.</summary>
public class ScreenEffect : Component, IRenderTypeTagged
{
    protected ScreenEffectsMgr? m_ScreenEffectsMgr;

    public string RenderType => ScreenEffectShaders.GlowRenderType;

    protected override void OnCreate() => m_ScreenEffectsMgr = ScreenEffectsMgr.Get();

    protected override void OnEnable()
    {
        m_ScreenEffectsMgr ??= ScreenEffectsMgr.Get();
        ScreenEffectsMgr.RegisterScreenEffect(this);
    }

    protected override void OnDisable()
    {
        m_ScreenEffectsMgr ??= ScreenEffectsMgr.Get();
        if (m_ScreenEffectsMgr is not null)
        {
            ScreenEffectsMgr.UnRegisterScreenEffect(this);
        }
    }
}
