/*
 * Turns the pointer calls made by JoystickBase into knob movement, axis values and move events.
 * OnStart has to run first: it finds the canvas and transforms and records the rest positions that
 * a release restores. A press settles the centre in m_intermediateStickPosition, a drag measures
 * the knob's offset from that centre, and a release puts the parts back and zeroes the axes.
 * Positions kept here are anchored ones with y up, converted through CanvasPoints.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace Orvik;

/// <summary>
/// The standard visual joystick: a base ring and a knob on the canvas, fixed (<see cref="JoystickType.Static"/>) or
/// appearing under the finger inside an area of the screen (<see cref="JoystickType.Dynamic"/>). Axis values are
/// the knob's travel over <see cref="m_MovementRange"/>, each in [-1, 1].
/// </summary>
public class Joystick : JoystickBase
{
    /// <summary>
    /// OnStart stores the reciprocal, so a later change moves the travel limit but not the scale:
    /// going from 50 to 100 afterwards gives a full axis at 50 already.
    /// </summary>
    public float m_MovementRange = 50;
    public ControlMovementDirection m_JoystickMoveAxis = ControlMovementDirection.Both;
    public JoystickType m_JoystickShowType = JoystickType.Dynamic;
    public JoystickArea m_JoystickActiveArea = JoystickArea.Left;
    /// <summary>
    /// Has an effect only for the Dynamic type, where the base trails a finger dragged beyond the
    /// range.
    /// </summary>
    public bool m_MoveStickBase;
    public SceneObject? m_JoystickBase;
    public SceneObject? m_Stick;

    private Canvas? m_canvasCache;
    private RectTransform? m_linkedJoystickTransform;
    private RectTransform? m_stickBaseTransform;
    private RectTransform? m_stickTransform;
    private Vector2 m_initialStickBasePosition;
    private Vector2 m_initialStickPosition;
    /// <summary>
    /// The centre that drags are measured from: the rest position for Static, the pressed point for
    /// Dynamic, shifted along when the base follows.
    /// </summary>
    private Vector2 m_intermediateStickPosition;
    /// <summary>
    /// Axis values of the previous drag; near zero means that the next non-zero drag counts as a
    /// start.
    /// </summary>
    private Vector2 m_oldTempAxis;
    private float m_oneOverMovementRange = 1;

    public override void JoystickDisplay(bool flag)
    {
        m_JoystickBase?.SetActive(flag);
        m_Stick?.SetActive(flag);
    }

    public override bool IsScreenPointOverArea(Vector2 sceenPosition) => m_JoystickShowType switch
    {
        JoystickType.Dynamic => IsInActiveArea(sceenPosition),
        JoystickType.Static => m_canvasCache is not null && m_linkedJoystickTransform is not null
            && CanvasPoints.Contains(m_canvasCache, m_linkedJoystickTransform, sceenPosition),
        _ => false,
    };

    /// <summary>
    /// A Static press is handled as a drag, so it can give non-zero axes at once; a Dynamic press
    /// makes the pressed point the centre, so the axes stay 0 until the finger moves.
    /// </summary>
    public override void OnPointerDown(Vector2 position)
    {
        if (!m_eventActive || m_canvasCache is null)
        {
            return;
        }
        if (m_JoystickShowType == JoystickType.Static)
        {
            OnDrag(position);
            return;
        }
        if (m_stickBaseTransform is not null)
        {
            CanvasPoints.PlaceAt(m_canvasCache, m_stickBaseTransform, position);
        }
        if (m_stickTransform is not null)
        {
            m_intermediateStickPosition = CanvasPoints.PlaceAt(m_canvasCache, m_stickTransform, position);
        }
        JoystickDisplay(true);
    }

    /// <summary>
    /// With range 50, centre (0, 0) and the knob put at (60, 80), the length is 100, d becomes (30,
    /// 40) and the axes (0.6, 0.8). The knob is then pulled back to (30, 40), or, if the base
    /// follows, stays at (60, 80) while the centre moves to (30, 40).
    /// </summary>
    public override void OnDrag(Vector2 position)
    {
        if (!m_eventActive || m_canvasCache is null || m_stickTransform is null)
        {
            return;
        }
        var k = CanvasPoints.PlaceAt(m_canvasCache, m_stickTransform, position);
        // A locked axis takes the centre's coordinate, so its share of d is 0 and it adds nothing
        // to the length.
        if (!m_JoystickMoveAxis.HasFlag(ControlMovementDirection.Horizontal))
        {
            k.X = m_intermediateStickPosition.X;
        }
        if (!m_JoystickMoveAxis.HasFlag(ControlMovementDirection.Vertical))
        {
            k.Y = m_intermediateStickPosition.Y;
        }
        CanvasPoints.SetAnchored(m_stickTransform, k);
        var d = k - m_intermediateStickPosition;
        var length = d.Length();
        if (length > m_MovementRange)
        {
            var n = d / length;
            d = n * m_MovementRange;
            if (m_JoystickShowType == JoystickType.Dynamic && m_MoveStickBase)
            {
                var follow = n * (length - m_MovementRange);
                if (m_stickBaseTransform is not null)
                {
                    CanvasPoints.SetAnchored(m_stickBaseTransform, CanvasPoints.GetAnchored(m_stickBaseTransform) + follow);
                }
                m_intermediateStickPosition += follow;
            }
            else
            {
                CanvasPoints.SetAnchored(m_stickTransform, m_intermediateStickPosition + d);
            }
        }
        var x = Math.Clamp(d.X * m_oneOverMovementRange, -1f, 1f);
        var y = Math.Clamp(d.Y * m_oneOverMovementRange, -1f, 1f);
        m_horizontalAxis.Value = x;
        m_verticalAxis.Value = y;
        if (x != 0 || y != 0)
        {
            // Has to be tested before m_oldTempAxis is overwritten below, otherwise the start
            // would go unnoticed.
            if (m_oldTempAxis.LengthSquared() < 1e-10f)
            {
                OnMoveStartEvent();
            }
            OnMoveEvent(x, y);
        }
        m_oldTempAxis = new Vector2(x, y);
    }

    public override void OnPointerUp()
    {
        if (!m_eventActive)
        {
            return;
        }
        if (m_stickBaseTransform is not null)
        {
            CanvasPoints.SetAnchored(m_stickBaseTransform, m_initialStickBasePosition);
        }
        if (m_stickTransform is not null)
        {
            CanvasPoints.SetAnchored(m_stickTransform, m_initialStickPosition);
        }
        m_intermediateStickPosition = m_initialStickPosition;
        // The axes tell whether the knob was off centre, so this test comes before they are
        // cleared; a press without movement raises no end.
        if (m_horizontalAxis.Value != 0 || m_verticalAxis.Value != 0)
        {
            OnMoveEndEvent();
        }
        m_horizontalAxis.Value = 0;
        m_verticalAxis.Value = 0;
        m_oldTempAxis = Vector2.Zero;
        if (m_JoystickShowType == JoystickType.Dynamic)
        {
            JoystickDisplay(false);
        }
    }

    public override void EventDeactivate()
    {
        // Has to precede the base call: once m_eventActive is false, both OnPointerUp and
        // OnMoveEndEvent do nothing, and the knob would stay where it was.
        OnPointerUp();
        base.EventDeactivate();
    }

    /// <summary>
    /// A missing component is logged, not thrown; the methods that use these references check them
    /// for null.
    /// </summary>
    protected override void OnStart()
    {
        m_canvasCache = SceneObject.GetComponentInParent<Canvas>();
        if (m_canvasCache is null)
        {
            Log.Input.Error("未找到 Canvas 组件");
        }
        m_linkedJoystickTransform = SceneObject.RectTransform;
        if (m_linkedJoystickTransform is null)
        {
            Log.Input.Error("未找到 Joystick Area RectTransform 组件");
        }
        m_stickBaseTransform = m_JoystickBase?.RectTransform;
        if (m_stickBaseTransform is null)
        {
            Log.Input.Error("未找到 JoystickBase RectTransform 组件");
        }
        m_stickTransform = m_Stick?.RectTransform;
        if (m_stickTransform is null)
        {
            Log.Input.Error("未找到 joystick RectTransform 组件");
        }
        if (m_stickBaseTransform is not null)
        {
            m_initialStickBasePosition = CanvasPoints.GetAnchored(m_stickBaseTransform);
        }
        if (m_stickTransform is not null)
        {
            m_initialStickPosition = CanvasPoints.GetAnchored(m_stickTransform);
        }
        m_intermediateStickPosition = m_initialStickPosition;
        m_oneOverMovementRange = 1f / m_MovementRange;
        if (m_JoystickShowType == JoystickType.Dynamic)
        {
            JoystickDisplay(false);
        }
    }

    /// <summary>Whether the point lies in the active area, judged from the canvas's centre.</summary>
    private bool IsInActiveArea(Vector2 screenPoint)
    {
        if (m_canvasCache is null)
        {
            return false;
        }
        // Interface units have y down, so y is negated. With the centre at (400, 300), the point
        // (200, 150) gives (-200, 150), which counts as Left, Top and TopLeft. A point exactly on
        // a dividing line belongs to neither side.
        var local = CanvasPoints.ToInterface(m_canvasCache, screenPoint) - m_canvasCache.Rect.Center;
        var (x, y) = (local.X, -local.Y);
        return m_JoystickActiveArea switch
        {
            JoystickArea.FullScreen => true,
            JoystickArea.Left => x < 0,
            JoystickArea.Right => x > 0,
            JoystickArea.Top => y > 0,
            JoystickArea.Bottom => y < 0,
            JoystickArea.TopLeft => x < 0 && y > 0,
            JoystickArea.TopRight => x > 0 && y > 0,
            JoystickArea.BottomLeft => x < 0 && y < 0,
            JoystickArea.BottomRight => x > 0 && y < 0,
            _ => false,
        };
    }
}
