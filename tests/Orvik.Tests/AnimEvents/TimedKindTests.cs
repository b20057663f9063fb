/*
 * Checks events whose result shows over several frames: a time scale dip, a spawned effect and a
 * function call. Each test authors an "Idle" state, which the device saves and loads back into an
 * emitter, and then runs frames until the animator reaches the event's normalized time. Tests
 * therefore look at the event held by the emitter, not at the one they built.
 */
using System.Numerics;
using Orvik;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.AnimEvents;

public class TimedKindTests
{
    [Fact]
    public void The_time_scale_event_freezes_scaled_time_and_restores_it_after_real_seconds()
    {
        using var device = new EventsDevice();
        var emitter = device.AddEmitter([EventsDevice.State("Idle", new TimeScaleEvent { scale = -1, duration = 0.5f, normalizedTime = 0.1f })]);
        var dip = (TimeScaleEvent)emitter.states[0].events![0];
        device.Player.RunUntil(() => device.Player.Time.TimeScale == 0, 20);
        // The authored scale of -1 is held as 0 once the event has run, so a negative value
        // freezes time rather than reversing it.
        Assert.Equal(0f, dip.scale);
        var frozenAt = device.Now;
        device.Player.RunUntil(() => device.Player.Time.TimeScale == 1, 40);
        // Now is unscaled and keeps moving while scaled time stands still. The bounds allow one
        // frame and a small margin either way, 0.44 to 0.56 seconds.
        Assert.InRange(device.Now - frozenAt, 0.5 - EventsDevice.Step - 0.01, 0.5 + EventsDevice.Step + 0.01);
    }

    [Fact]
    public void A_spawned_effect_appears_at_its_mount_and_is_handed_back_after_its_duration()
    {
        using var device = new EventsDevice();
        var hand = device.Player.CreateObject("Hand", device.Hero.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 1, 0);
        var template = device.Player.CreateObject("Spark");
        var authored = new BlueprintEvent { mount = "Hand", space = BlueprintEvent.Space.Self, attach = true, duration = 0.5f, normalizedTime = 0.1f, position = new Vector3(0, 0, 0.5f) };
        var emitter = device.AddEmitter([EventsDevice.State("Idle", authored)]);
        // Loaded data holds the asset's path only; the test hands the loaded template over directly.
        var spawn = (BlueprintEvent)emitter.states[0].events![0];
        spawn.blueprint = new ABObject(template);
        device.Player.RunUntil(() => spawn.instance is not null, 20);
        var effect = spawn.instance!;
        Assert.Equal(hand.Transform, effect.Parent);
        // The hero stands unturned at the origin, so the place is the hand's (0, 1, 0) plus the
        // event's offset (0, 0, 0.5).
        Assert.Equal(new Vector3(0, 1, 0.5f), effect.Position);
        // Eight frames bring the effect to 0.4 of its 0.5 seconds, still alive; four more bring it
        // to 0.6, past the end.
        device.Player.RunFrames((int)(0.4 / EventsDevice.Step));
        Assert.False(effect.SceneObject.IsDestroyed);
        device.Player.RunFrames(4);
        Assert.True(effect.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_function_event_broadcasts_without_an_argument_and_logs_nothing_when_nobody_listens()
    {
        using var device = new EventsDevice();
        var child = device.Player.CreateObject("Sword", device.Hero.Transform).AddComponent<Listener>();
        device.AddEmitter([EventsDevice.State("Idle",
            new FunctionEvent { functionName = "OnSwing", emitType = AnimationEventEmitTypes.Broadcast, normalizedTime = 0.1f },
            new FunctionEvent { functionName = "Nobody", normalizedTime = 0.1f },
            new FunctionEvent { functionName = "", normalizedTime = 0.1f })]);
        device.Player.RunFrames(6);
        Assert.Equal(1, child.Swings);
        // The empty name gives the single error; the name that no component answers adds none.
        // Lines keeps the Error kind unless told otherwise.
        Assert.Equal(["FunctionEvent - Function name is null. at Hero: Idle"], device.Lines("KinemoEvent"));
    }

    private sealed class Listener : Component
    {
        public int Swings { get; private set; }

        /// <summary>
        /// Found by its name, which must match the event's function name, on a child of the hero;
        /// it takes no parameter because the broadcast passes none.
        /// </summary>
        public void OnSwing() => Swings++;
    }
}
