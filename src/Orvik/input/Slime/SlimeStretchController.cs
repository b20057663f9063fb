using System.Numerics;
using Tidepool.Engine.Tween;

namespace Orvik;

/// <summary>
/// The blob that stretches from the touch-down point toward the finger. On release after a long drag it shrinks
/// back at <see cref="m_springbackSpeed"/> units per second, dips and bounces, and hides.
/// </summary>
public sealed class SlimeStretchController : SlimeController
{
    /// <summary>How far the blob dips below its start point as it bounces back, in canvas units.</summary>
    private const float SpringbackDip = 10f;

    public float m_springbackSpeed = 6000;
    private bool m_springback;
    private bool m_startPlaySpringbackAnim;
    private Vector2 m_startPosition;
    public int SpringbackAnimID;

    private Action<float> _springbackStep = null!;
    private Action _hide = null!;

    public bool IsSpringingBack => m_springback;

    public void StartController(Vector2 pos)
    {
        // A springback cut short by a new touch is dropped rather than paused: nothing would resume it.
        Player.Tweens.FromId(SpringbackAnimID).Cancel();
        m_springback = false;
        m_startPlaySpringbackAnim = false;
        m_transform.LocalRotation = Quaternion.Identity;
        ResetSlimeShape();
        m_transform.LocalPosition = new Vector3(pos, 0);
        m_startPosition = pos;
        SlimeDisplay(true);
    }

    public void MoveController(Vector2 direction, float distance)
    {
        if (distance <= m_minRadius)
        {
            m_TargetVector = Vector3.Zero;
            return;
        }
        var angle = direction == Vector2.Zero ? 0 : float.RadiansToDegrees(MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(direction), Vector2.UnitY), -1f, 1f)));
        var sign = direction.X >= 0 ? 1f : -1f;
        m_transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(-(sign * angle)));
        m_TargetVector = new Vector3(0, distance, 0);
        UpdateSlimeShape();
    }

    public void EndController()
    {
        if (m_TargetVector.Y > m_minRadius)
        {
            m_springback = true;
        }
        else
        {
            SlimeDisplay(false);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _springbackStep = Springback;
        _hide = () => SlimeDisplay(false);
    }

    protected override void OnUpdate()
    {
        if (!m_springback)
        {
            return;
        }
        m_TargetVector.Y -= m_springbackSpeed * Player.Time.DeltaTime;
        if (m_minRadius >= m_TargetVector.Y)
        {
            m_TargetVector = Vector3.Zero;
            if (!m_startPlaySpringbackAnim)
            {
                m_startPlaySpringbackAnim = true;
                Player.Tweens.FromId(SpringbackAnimID).Cancel();
                SpringbackAnimID = Player.Tweens.Value(0f, 1f, 0.4f, _springbackStep).SetEase(Ease.OutElastic).SetOwner(SceneObject).OnComplete(_hide).Id;
            }
        }
        UpdateSlimeShape();
    }

    private void Springback(float value)
    {
        var dipped = new Vector2(m_startPosition.X, m_startPosition.Y - SpringbackDip);
        m_transform.LocalPosition = new Vector3(Vector2.Lerp(dipped, m_startPosition, Math.Clamp(value, 0, 1)), 0);
    }
}
