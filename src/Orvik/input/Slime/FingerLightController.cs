using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Tween;

namespace Orvik;

/// <summary>The glowing marker under the finger: it pulses while shown and grows with the drag distance.</summary>
public sealed class FingerLightController : Component
{
    private Transform m_transform = null!;
    private bool m_show;
    private float m_fingerLightScale;
    public int FingerLightScaleAnimID;

    private Action<float> _pulse = null!;

    public bool IsShown => m_show;

    public void FingerLightDisplay(bool flag)
    {
        m_show = flag;
        SceneObject.SetActive(flag);
    }

    public void ShowFingerLight(Vector2 pos, float distance, bool show)
    {
        if (!show)
        {
            // The pulse loops for ever, so hiding ends it; the next press starts a new one.
            Player.Tweens.FromId(FingerLightScaleAnimID).Cancel();
            FingerLightDisplay(false);
            return;
        }
        if (m_show)
        {
            m_fingerLightScale = MathF.Min(distance / 150, 1);
        }
        else
        {
            FingerLightScaleAnimID = Player.Tweens.Value(0f, 1f, 0.4f, _pulse)
                .SetEase(Ease.InOutQuart).SetLoops(LoopMode.PingPong).SetOwner(SceneObject).Id;
            FingerLightDisplay(true);
            m_fingerLightScale = 0;
        }
        m_transform.LocalPosition = new Vector3(pos, 0);
    }

    protected override void OnCreate()
    {
        m_transform = Transform;
        _pulse = Pulse;
    }

    private void Pulse(float value)
    {
        var s = ((value - 0.5f) * 0.25f) + m_fingerLightScale;
        m_transform.LocalScale = new Vector3(s, s, 0);
    }
}
