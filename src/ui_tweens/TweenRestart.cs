using Tidepool.Engine;
using Tidepool.Engine.Tween;

namespace ui_tweens;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Replays the tween components on its object and below it from the beginning whenever it is enabled; they
/// stay in place when they finish, so they can play again.
/// </summary>
public class TweenRestart : Component
{
    /// <summary>The tween components found at creation, inactive objects included.</summary>
    public TweenComponent[] tweens = [];

    protected override void OnCreate()
    {
        var found = new List<TweenComponent>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        tweens = [.. found];
        foreach (var tween in tweens)
        {
            tween.AutoDispose = false;
        }
    }

    protected override void OnEnable()
    {
        foreach (var tween in tweens)
        {
            if (!tween.IsDestroyed)
            {
                tween.Restart();
            }
        }
    }
}
