/*
 * Starts a tween that shifts the caller along z by the z part of amount. Start picks the end point
 * by space: World and the owner and direction modes work in world coordinates, the latter scaling
 * the amount by the z part of a direction, while Self falls to the default case and works in local
 * ones. MoveMessages then adds the named messages, and the easing is set last.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Tween;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Moves the caller along z by an amount, in the space chosen, with a tween.</summary>
[EventMenu("移动一段距离")]
public sealed class MoveByEvent : KinemoEvent
{
    public enum Space
    {
        World = 0,
        Self = 1,
        OwnerForward = 2,
        OwnerCenter = 3,
        OwnerCenter2D = 4,
        Direction = 5,
    }

    [Show("持续时间")]
    public float duration = 0.5f;

    [Show("距离")]
    public VarVector3? amount;

    [Show("方向")]
    public VarVector3? direction;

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
        var a = ((Vector3)amount).Z;
        // Without an emitter the caller is its own owner, so the two centre modes get a zero
        // offset and stay in place.
        var owner = KinemoEventEmitter.current?.Transform ?? caller.Transform;
        var target = caller.Transform;
        TweenHandle tween;
        switch (space)
        {
            case Space.World:
                tween = caller.Player.Tweens.MoveTo(target, target.Position + new Vector3(0, 0, a), duration);
                break;
            case Space.OwnerForward:
                // An owner turned 60 degrees about y has a forward z of 0.5, so an amount of 4
                // moves the caller by 2.
                tween = WorldBy(target, TransformAxes.Forward(owner).Z * a);
                break;
            case Space.OwnerCenter:
                tween = WorldBy(target, Normalized(target.Position - owner.Position).Z * a);
                break;
            case Space.OwnerCenter2D:
                // With x and y dropped the factor is 1, -1 or 0, so a positive amount moves the
                // full distance away from the owner.
                tween = WorldBy(target, Normalized(new Vector3(0, 0, target.Position.Z - owner.Position.Z)).Z * a);
                break;
            case Space.Direction:
                tween = WorldBy(target, Normalized(direction).Z * a);
                break;
            default:
                tween = caller.Player.Tweens.MoveTo(target, target.LocalPosition + new Vector3(0, 0, a), duration, Tidepool.Engine.Space.Self);
                break;
        }
        MoveMessages.Attach(tween, caller, onStart, onUpdate, onComplete).SetEase((Ease)(int)ease);
    }

    private TweenHandle WorldBy(Transform target, float k) => target.SceneObject.Player.Tweens.MoveTo(target, target.Position + new Vector3(0, 0, k), duration);

    /// <summary>
    /// Dividing by a zero length would give NaN and spoil the target position.
    /// </summary>
    private static Vector3 Normalized(Vector3 v) => v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;
}
