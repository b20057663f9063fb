/*
 * Tweens the caller to the position held in the box, then lets MoveMessages add the named messages
 * to that tween and sets its easing.
 */
using Tidepool.Engine;
using Tidepool.Engine.Tween;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Moves the caller to a position, in world or local coordinates, with a tween.</summary>
[EventMenu("移动到目标")]
public sealed class MoveToEvent : KinemoEvent
{
    [Show("持续时间")]
    public float duration = 0.5f;

    [Show("目标位置")]
    public VarVector3? position;

    [Show("是否朝向路径")]
    public bool orientToPath;

    [Show("空间")]
    public Space space;

    [Show("曲线")]
    public EasingCurve.EaseType ease;

    [Show("开始函数")]
    public string onStart = "";

    [Show("更新函数")]
    public string onUpdate = "";

    [Show("结束函数")]
    public string onComplete = "";

    public override void Start(SceneObject caller)
    {
        // Only World means world coordinates; any other value is taken as local.
        var tween = caller.Player.Tweens.MoveTo(caller.Transform, position, duration, space == Space.World ? Space.World : Space.Self);
        // The easing is cast by number, so EaseType and Ease must agree on their values.
        MoveMessages.Attach(tween, caller, onStart, onUpdate, onComplete).SetEase((Ease)(int)ease);
    }
}
