/*
 * Turns one touch into axis values and move events while it drives the slime visuals. OnStart
 * looks up the parent canvas and hides the joystick; a touch then runs through OnPointerDown,
 * OnDrag and OnPointerUp in that order. OnPointerDown records the start point from which OnDrag
 * measures, so a drag needs a touch-down before it. On release, the length of the stretch decides
 * whether the blob springs back or is hidden at once.
 */
using System.Numerics;
using Tidepool.Engine.UI;

namespace Orvik;

/// <summary>
/// A joystick drawn as a soft slime: while dragging, a blob stretches from the touch-down point toward the finger
/// and a glowing marker follows it; on release the blob springs back. Axis values are the drag in canvas units.
/// </summary>
public sealed class SlimeJoystick : JoystickBase
{
    public SlimeStretchController? m_SlimeStretchController;
    public SlimeClickController? m_SlimeClickController;
    public FingerLightController? m_FingerLightController;
    public float m_MaxMoveRadius = 250;
    public float m_FingerLightShowDistance = 60;

    /// <summary>
    /// Found once in OnStart. While it is null, screen points are used unscaled; with a scale
    /// factor of 2, screen point (200, 100) becomes (100, 50).
    /// </summary>
    private Canvas? m_canvas;
    /// <summary>
    /// True from the first non-zero drag until release, so OnMoveStartEvent is raised once per
    /// touch.
    /// </summary>
    private bool m_moveStart;
    /// <summary>
    /// The touch-down point in canvas units, the same units as the points in OnDrag.
    /// </summary>
    private Vector2 m_startPosition;

    /// <summary>A screen point (y up) in canvas units.</summary>
    public Vector2 ScreenPosToCanavsPos(Vector2 pos) => m_canvas is null ? pos : pos / m_canvas.ScaleFactor;

    public override void JoystickDisplay(bool flag)
    {
        m_SlimeStretchController?.SlimeDisplay(flag);
        m_SlimeClickController?.SlimeDisplay(flag);
        m_FingerLightController?.FingerLightDisplay(flag);
    }

    public override void OnPointerDown(Vector2 position)
    {
        var p = ScreenPosToCanavsPos(position);
        m_FingerLightController?.ShowFingerLight(p, 0, true);
        m_SlimeStretchController?.StartController(p);
        m_startPosition = p;
    }

    public override void OnDrag(Vector2 position)
    {
        var p = ScreenPosToCanavsPos(position);
        var d = p - m_startPosition;
        var distance = d.Length();
        // The radius limits only the visuals. With the default of 250, a drag to (300, 0) leaves
        // blob and light where the last drag within range put them, yet the horizontal axis reads
        // 300.
        if (distance <= m_MaxMoveRadius)
        {
            m_FingerLightController?.ShowFingerLight(p, distance, true);
            m_SlimeStretchController?.MoveController(d, distance);
        }
        m_horizontalAxis.Value = d.X;
        m_verticalAxis.Value = d.Y;
        // A drag that sits exactly on the start point has no direction: the axes are set to zero,
        // but no event is raised.
        if (d.X == 0 && d.Y == 0)
        {
            return;
        }
        if (!m_moveStart)
        {
            m_moveStart = true;
            OnMoveStartEvent();
        }
        if (m_moveStart)
        {
            OnMoveEvent(m_horizontalAxis.Value, m_verticalAxis.Value);
        }
    }

    public override void OnPointerUp()
    {
        m_moveStart = false;
        if (m_SlimeStretchController is { } stretch)
        {
            if (stretch.m_TargetVector.Y > stretch.MinRadius)
            {
                // This only begins the springback. The stretch controller shortens the blob in its
                // own updates and hides it when the bounce completes, so the blob must stay
                // visible here.
                stretch.EndController();
            }
            else
            {
                stretch.SlimeDisplay(false);
            }
        }
        m_FingerLightController?.ShowFingerLight(m_startPosition, 0, false);
        if (m_horizontalAxis.Value != 0 || m_verticalAxis.Value != 0)
        {
            OnMoveEndEvent();
        }
    }

    /// <summary>Plays the tap wobble at a screen point.</summary>
    public void CrushSlimeDock(Vector2 position) => m_SlimeClickController?.CrushPolygonAnim(ScreenPosToCanavsPos(position));

    protected override void OnStart()
    {
        // A missing controller is logged but does not stop the joystick: the calls to it are
        // null-checked, and axes and events still work.
        if (m_SlimeStretchController is null)
        {
            Log.Input.Error("SlimeJoyStick 中的 SlimeController 对象为空");
        }
        if (m_FingerLightController is null)
        {
            Log.Input.Error("SlimeJoyStick 中的 FingerLight 对象为空");
        }
        m_canvas = SceneObject.GetComponentInParent<Canvas>();
        JoystickDisplay(false);
    }
}
