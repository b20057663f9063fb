using Tidepool.Engine;
using Tidepool.Engine.Tween;

namespace Orvik;

/// <summary>The start, update and complete messages of the movement events, each sent to the caller with itself as argument.</summary>
internal static class MoveMessages
{
    public static TweenHandle Attach(TweenHandle tween, SceneObject caller, string? onStart, string? onUpdate, string? onComplete)
    {
        if (!string.IsNullOrEmpty(onStart))
        {
            tween = tween.OnStart(() => caller.Send(onStart, caller, requireReceiver: true));
        }
        if (!string.IsNullOrEmpty(onUpdate))
        {
            tween = tween.OnUpdate(() => caller.Send(onUpdate, caller, requireReceiver: true));
        }
        if (!string.IsNullOrEmpty(onComplete))
        {
            tween = tween.OnComplete(() => caller.Send(onComplete, caller, requireReceiver: true));
        }
        return tween;
    }
}
