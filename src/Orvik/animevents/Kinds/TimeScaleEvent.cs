/*
 * Sets the player's time scale when the event starts and runs a routine on the current emitter
 * that puts it back to 1. The routine and its host are kept, so firing the same event again stops
 * the pending reset first and the older countdown can't cut the new effect short.
 */
using System.Collections;
using Tidepool.Engine;
using Tidepool.Engine.Routines;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Changes the game's time scale, and puts it back to 1 after a time in real seconds.</summary>
[EventMenu("时间缩放")]
public sealed class TimeScaleEvent : KinemoEvent
{
    [Show("快慢")]
    public float scale = 1;

    [Show("时间")]
    public float duration = 0.5f;

    private Routine? m_resetRoutine;
    private KinemoEventEmitter? m_routineHost;

    public override void Start(SceneObject caller)
    {
        scale = Math.Max(scale, 0);
        var time = caller.Player.Time;
        time.TimeScale = scale;
        var emitter = KinemoEventEmitter.current;
        if (m_resetRoutine is { IsFinished: false } running)
        {
            m_routineHost?.StopRoutine(running);
        }
        m_routineHost = emitter;
        m_resetRoutine = emitter?.StartRoutine(ResetAfter(time));
    }

    private IEnumerator ResetAfter(FrameTime time)
    {
        var left = duration;
        while (left > 0)
        {
            // Counting unscaled time lets the countdown end even at scale 0, where scaled time
            // stands still.
            yield return null;
            left -= time.UnscaledDeltaTime;
        }
        time.TimeScale = 1;
    }
}
