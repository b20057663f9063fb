/*
 * Plays the Hero controller frame by frame and checks which events the emitter starts, when, and
 * on which object. A test creates a device, adds an emitter whose states hold events at normalized
 * times, drives the animator with triggers and parameters, and then reads the static
 * Recorder.Seen. Its lines have the form label@time:object, with "stop " in front when an event is
 * stopped. Choices that count on entering a state, such as a variant, are made before the trigger
 * is set.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.AnimEvents;

public class EmitterFiringTests
{
    /// <summary>
    /// Takes the number between the @ and the first colon. Matching on the label with its @ keeps
    /// out longer labels, and "stop swing" lines are not counted as "swing".
    /// </summary>
    private static List<double> TimesOf(string label) =>
        [.. Recorder.Seen.Where(s => s.StartsWith(label + "@", StringComparison.Ordinal)).Select(s => double.Parse(s[(label.Length + 1)..s.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture))];

    [Fact]
    public void A_looping_state_fires_each_event_once_a_cycle_including_those_at_the_wrap_and_at_exactly_one()
    {
        using var device = new EventsDevice();
        device.AddEmitter([EventsDevice.State("Idle", RecordEvent.At(0.05f, "early"), RecordEvent.At(0.95f, "late"), RecordEvent.At(1f, "end"))]);
        // Idle's clip lasts 1 s, so 3.5 s is three full cycles and a half. "early" falls at 0.05,
        // 1.05, 2.05 and 3.05, four times; "late" at 0.95, 1.95 and 2.95 and "end" at 1, 2 and 3,
        // three times each.
        device.Player.RunFrames((int)(3.5 / EventsDevice.Step));
        Assert.Equal(4, TimesOf("early").Count);
        Assert.Equal(3, TimesOf("late").Count);
        Assert.Equal(3, TimesOf("end").Count);
        // Each fires within two frames of its moment in the cycle (the emitter reads what the animator showed last frame).
        foreach (var (time, cycle) in TimesOf("late").Select((t, i) => (t, i)))
        {
            // For the second cycle the window opens at 1.95 s. The half step beyond two frames
            // absorbs rounding.
            Assert.InRange(time, cycle + 0.95, cycle + 0.95 + (2.5 * EventsDevice.Step));
        }
    }

    [Fact]
    public void A_state_played_once_fires_up_to_its_end_and_runs_later_events_after_their_delay()
    {
        using var device = new EventsDevice();
        // Attack's clip lasts 2 s and the controller leaves it at 1.5, so these fall 1 s, 2 s and
        // 2.4 s into the state, all before it is left at 3 s.
        device.AddEmitter([EventsDevice.State("Attack", RecordEvent.At(0.5f, "half"), RecordEvent.At(1f, "end"), RecordEvent.At(1.2f, "after"))]);
        device.Player.RunFrame();
        device.Animator.SetTrigger("Attack");
        device.Player.RunFrames(80);
        // "half" comes 1.0 s into the 2 s clip, so taking 1.0 off gives the moment the attack
        // began.
        var attackStart = TimesOf("half")[0] - 1.0;
        Assert.Single(TimesOf("half"));
        Assert.Single(TimesOf("end"));
        // 0.2 of a 2 s clip after its end: 0.4 s after the end was seen.
        Assert.Single(TimesOf("after"));
        Assert.InRange(TimesOf("after")[0] - TimesOf("end")[0], 0.4 - EventsDevice.Step, 0.4 + EventsDevice.Step);
        Assert.InRange(attackStart, 0, 0.2);
    }

    [Fact]
    public void Leaving_a_state_early_fires_its_critical_events_and_stops_those_that_end_with_it()
    {
        using var device = new EventsDevice();
        device.AddEmitter([EventsDevice.State("Attack",
            RecordEvent.At(0.1f, "swing", stopByAnimator: true),
            RecordEvent.At(0.6f, "plain"),
            RecordEvent.At(0.8f, "must", critical: true))]);
        device.Player.RunFrame();
        device.Animator.SetTrigger("Attack");
        device.Player.RunFrames(16);
        // Skill cuts the attack short after "swing" at 0.2 s but before "plain" at 1.2 s and
        // "must" at 1.6 s. On leaving, the critical "must" is fired, "plain" is dropped, and
        // "swing" is stopped because it was marked stopByAnimator.
        device.Animator.SetTrigger("Skill");
        device.Player.RunFrames(5);
        // The order counts: the critical event fires before the running one is stopped.
        Assert.Equal(["swing", "must", "stop swing"], Recorder.Seen.Select(s => s.Split('@')[0]));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void An_event_fires_only_when_its_parameter_conditions_hold(int power, bool fires)
    {
        using var device = new EventsDevice();
        var gated = RecordEvent.At(0.5f, "gated");
        // Only the first condition decides. The one with an empty name and the Float one on Power,
        // which the controller declares as Int, do not hold the event back: it fires at 3 and 4
        // although Power is never 99.
        gated.condition = new EventCondition
        {
            conditions =
            [
                new() { conditionParam = "Power", conditionParamType = EventConditionParamTypes.Int, conditionMode = EventConditionModes.GreaterEqualThan, intValue = 3 },
                new() { conditionParam = "", conditionParamType = EventConditionParamTypes.Boolean, boolValue = true },
                new() { conditionParam = "Power", conditionParamType = EventConditionParamTypes.Float, conditionMode = EventConditionModes.Equal, floatValue = 99 },
            ],
        };
        device.AddEmitter([EventsDevice.State("Idle", gated)]);
        device.Animator.SetInteger("Power", power);
        device.Player.RunFrames(15);
        Assert.Equal(fires ? 1 : 0, TimesOf("gated").Count);
    }

    [Fact]
    public void A_variant_chosen_before_the_state_is_entered_is_queued_whole_instead_of_the_plain_list()
    {
        using var device = new EventsDevice();
        var emitter = device.AddEmitter(
        [
            EventsDevice.State("Attack", RecordEvent.At(0.5f, "plain")),
            EventsDevice.Variant("Attack", 2, RecordEvent.At(0.25f, "variant")),
        ]);
        var handler = new VetoHandler();
        emitter.handler = handler;
        // Must come before the trigger, because the list to queue is picked when the state is
        // entered.
        emitter.SetStateIndex("Attack", 2);
        device.Player.RunFrame();
        device.Animator.SetTrigger("Attack");
        device.Player.RunFrames(30);
        Assert.Empty(TimesOf("plain"));
        Assert.Single(TimesOf("variant"));
        Assert.Contains("enter Attack", handler.Seen);
    }

    [Fact]
    public void A_vetoed_event_is_not_started_but_the_next_one_in_the_same_window_is()
    {
        using var device = new EventsDevice();
        // Both events share the time 0.2, so they come due together and the veto of the first must
        // not take the second with it.
        var emitter = device.AddEmitter([EventsDevice.State("Idle", RecordEvent.At(0.2f, "vetoed"), RecordEvent.At(0.2f, "kept"))]);
        emitter.handler = new VetoHandler("vetoed");
        device.Player.RunFrames(10);
        Assert.Empty(TimesOf("vetoed"));
        Assert.Single(TimesOf("kept"));
    }

    [Fact]
    public void An_event_for_specified_objects_runs_on_each_of_them()
    {
        using var device = new EventsDevice();
        var targets = new VarSceneObjects("Targets") { useVariable = true };
        var spread = RecordEvent.At(0.2f, "spread");
        // The owner is tied to the emitter's variable by the name "Targets" alone; this instance
        // holds no objects itself.
        spread.owner = new VarOwnerDefault { ownerOption = OwnerDefaultOption.SpecifySceneObject, sceneObject = new VarSceneObjects("Targets") { useVariable = true } };
        var variables = new Variables();
        variables.AddVariables(targets);
        var emitter = device.AddEmitter([EventsDevice.State("Idle", spread)], variables);
        // The objects are added through the emitter's own variables, after it was created, and the
        // event still finds them when it runs.
        var shared = (VarSceneObjects)emitter.variables.GetVariable("Targets")!;
        shared.Add(device.Player.CreateObject("CrateA"));
        // The empty entry between the crates must be passed over without ending the run, so CrateB
        // still gets its event.
        shared.Add(null);
        shared.Add(device.Player.CreateObject("CrateB"));
        device.Player.RunFrames(10);
        Assert.Equal(["CrateA", "CrateB"], Recorder.Seen.Select(s => s.Split(':')[1]));
    }

    [Fact]
    public void Two_states_with_one_key_log_once_and_the_first_wins_and_data_is_read_again_only_when_forced()
    {
        using var device = new EventsDevice();
        var emitter = device.AddEmitter([EventsDevice.State("Idle", RecordEvent.At(0.2f, "first")), EventsDevice.State("Idle", RecordEvent.At(0.2f, "second"))]);
        // The number in brackets is the state index: two plain Idle states have the same name and
        // index, hence the same key.
        Assert.Single(device.Lines("KinemoEvent"), line => line == "Hero - Idle(0) and Idle(0) has same hash!");
        // The data is already loaded, so an unforced call does nothing and answers false; true
        // makes it read the data again.
        Assert.False(emitter.LoadData(false));
        Assert.True(emitter.LoadData(true));
        device.Player.RunFrames(10);
        Assert.Single(TimesOf("first"));
        Assert.Empty(TimesOf("second"));
    }

    /// <summary>
    /// Thirty frames are a cycle and a half. "added": early at 0.3, 1.3 and 2.3, late at 1.7 and
    /// 2.7. "loaded again": early only at 0.3 and 1.3, then late at 1.7 and 2.7. "played back": 0.3
    /// and 1.3, then from 1.1 again 1.3 and 2.3, which makes four.
    /// </summary>
    [Theory]
    [InlineData("added", 3, 2)]
    [InlineData("loaded again", 2, 2)]
    [InlineData("played back", 4, 0)]
    public void A_change_made_while_a_looping_state_runs_is_followed_from_the_next_frame(string change, int early, int late)
    {
        using var device = new EventsDevice();
        var emitter = device.AddEmitter([EventsDevice.State("Idle", RecordEvent.At(0.3f, "early"))]);
        device.Player.RunFrames(30);
        switch (change)
        {
            case "added":
                // Changes the running state's list in place, with no LoadData call to announce it.
                emitter.states[0].events!.Add(RecordEvent.At(0.7f, "late"));
                break;
            case "loaded again":
                emitter.dataSource = device.Author([EventsDevice.State("Idle", RecordEvent.At(0.7f, "late"))]);
                Assert.True(emitter.LoadData(true));
                break;
            default:
                // Back from the middle of the second cycle to before its event, which comes round again.
                device.Animator.Play("Idle", 0, 1.1f);
                break;
        }
        device.Player.RunFrames(30);
        Assert.Equal(early, TimesOf("early").Count);
        Assert.Equal(late, TimesOf("late").Count);
    }

    private sealed class VetoHandler(string? veto = null) : IKinemoEventHandler
    {
        public List<string> Seen { get; } = [];

        public void OnStateEnter(string name) => Seen.Add("enter " + name);

        public void OnStateExit(string name) => Seen.Add("exit " + name);

        /// <summary>
        /// Returning false refuses the event. Only a RecordEvent whose label equals the veto is
        /// refused; with the default null veto, labelled events all pass.
        /// </summary>
        public bool OnEventStart(KinemoEvent evt) => evt is not RecordEvent { label: var label } || label != veto;
    }
}
