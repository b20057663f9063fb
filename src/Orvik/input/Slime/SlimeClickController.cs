/*
 * Pushes the grid's points outward in a random wavy outline and, at the same time, runs a 0.2
 * second scale tween that hides the object when it completes. The inherited OnUpdate draws the
 * points and, with no target set, eases them back to rest.
 */
using System.Numerics;
using Tidepool.Engine.Tween;

namespace Orvik;

/// <summary>The blob that plays a short crush wobble where the player taps, then relaxes and hides.</summary>
public sealed class SlimeClickController : SlimeController
{
    public Vector2 m_FromScale = new(1.2f, 1.2f);
    public Vector2 m_ToScale = new(1, 1);
    public float m_randVR = 0.1f;
    public float m_MoveV = 15;
    public int CrushPolygonAnimID;

    private readonly Random _random = new();
    private Action<float> _wobble = null!;
    private Action _hide = null!;

    public void CrushPolygonAnim(Vector2 position)
    {
        SlimeDisplay(true);
        m_transform.LocalPosition = new Vector3(position, 0);
        // A wobble cut short is dropped rather than paused: nothing would resume it.
        Player.Tweens.FromId(CrushPolygonAnimID).Cancel();
        CrushPolygon();
        CrushPolygonAnimID = Player.Tweens.Value(0f, 1f, 0.2f, _wobble).SetEase(Ease.OutElastic).SetOwner(SceneObject).OnComplete(_hide).Id;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _wobble = Wobble;
        _hide = () => SlimeDisplay(false);
    }

    private void CrushPolygon()
    {
        // Restarts the inherited relaxation, which would otherwise snap the new outline straight
        // back to rest.
        m_dt = 0;
        var k = 5 + (_random.NextSingle() * m_randVR);
        var phase = _random.NextSingle() * 100;
        for (var r = 0; r < m_subdivionsHeight; r++)
        {
            for (var c = 0; c < m_subdivionsWidth; c++)
            {
                var now = m_nowVectors[r, c];
                var first = m_firstVectors[(r * m_subdivionsWidth) + c];
                var a = MathF.Atan2(now.Y, now.X);
                // Ranges from 0 to m_MoveV: with 15, a sine of 0 gives 7.5. It is added to the
                // rest point, so repeated taps do not pile up.
                var amount = m_MoveV * (MathF.Sin(phase + (k * a)) + 1) * 0.5f;
                m_nowVectors[r, c] = new Vector3(first.X + (MathF.Cos(a) * amount), first.Y + (MathF.Sin(a) * amount), now.Z);
            }
        }
    }

    private void Wobble(float value)
    {
        // The elastic ease overshoots 1, and the clamp holds the scale at m_ToScale then.
        var scale = m_FromScale + ((m_ToScale - m_FromScale) * Math.Clamp(value, 0, 1));
        m_transform.LocalScale = new Vector3(scale, 0);
    }
}
