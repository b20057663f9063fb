/*
 * Pins down when the player calls components and in which order, from creation through frames to
 * destruction, scene unloading and quitting. Most tests attach recorders to objects, run a known
 * number of stepped frames and compare the shared journal with an exact list. The journal must be
 * set up before the recorders are added, and is often cleared after the setup so that only the
 * behaviour under test remains. Fixed steps are filtered out where their number does not matter.
 */
namespace Tidepool.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_come_in_order_from_creation_to_destruction()
    {
        using var player = TestPlayers.Stepped(step: 0.02);
        var journal = CallbackRecorder.RecordInto([]);
        var a = player.CreateObject("a").AddComponent<CallbackRecorder>();
        Assert.Equal(["a.create", "a.enable"], journal);
        journal.Clear();
        // The first frame has no delta and so no fixed step; the second has one, ahead of its
        // update.
        player.RunFrames(2);
        // Destroy only marks the object. It stays alive until the end of the next frame, which
        // gives it disable and destroy but no further update.
        player.Destroy(a.SceneObject);
        Assert.False(a.SceneObject.IsDestroyed);
        player.RunFrame();

        Assert.Equal(
            ["a.start", "a.update", "a.late", "a.fixed", "a.update", "a.late", "a.disable", "a.destroy"],
            journal);
        Assert.True(a.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_and_skips_this_update()
    {
        using var player = TestPlayers.Stepped();
        var journal = CallbackRecorder.RecordInto([]);
        var spawner = player.CreateObject("spawner").AddComponent<CallbackRecorder>();
        player.RunFrame();
        spawner.During = (self, callback) =>
        {
            if (callback == "update")
            {
                // Unhooks itself so that the second frame's update does not spawn another child.
                self.During = null;
                self.Player.CreateObject("child").AddComponent<CallbackRecorder>();
            }
        };
        journal.Clear();
        player.RunFrame();
        player.RunFrame();

        // The child is created and enabled at once, inside the spawner's update, but gets neither
        // update nor late update in that frame. Its start comes at the beginning of the next one,
        // before any update.
        Assert.Equal(
            ["spawner.update", "child.create", "child.enable", "spawner.late",
             "child.start", "spawner.update", "child.update", "spawner.late", "child.late"],
            journal.Where(e => !e.EndsWith(".fixed")));
    }

    [Fact]
    public void Object_destroyed_mid_frame_gets_no_more_per_frame_callbacks_and_goes_at_frame_end()
    {
        using var player = TestPlayers.Stepped();
        var journal = CallbackRecorder.RecordInto([]);
        var first = player.CreateObject("first").AddComponent<CallbackRecorder>();
        var second = player.CreateObject("second").AddComponent<CallbackRecorder>();
        player.RunFrame();
        first.During = (self, callback) =>
        {
            if (callback == "update")
            {
                // The second object would update after the first, so marking it here must already
                // take away its update in this same frame.
                self.Player.Destroy(second.SceneObject);
            }
        };
        journal.Clear();
        player.RunFrame();

        Assert.Equal(
            ["first.update", "first.late", "second.disable", "second.destroy"],
            journal.Where(e => !e.EndsWith(".fixed")));
        Assert.Null(player.Find("second"));
    }

    [Fact]
    public void Immediate_destruction_runs_callbacks_now_and_children_go_too()
    {
        using var player = TestPlayers.Stepped();
        var journal = CallbackRecorder.RecordInto([]);
        var parent = player.CreateObject("parent");
        var child = player.CreateObject("child", parent.Transform);
        parent.AddComponent<CallbackRecorder>();
        child.AddComponent<CallbackRecorder>();
        journal.Clear();
        player.DestroyImmediate(parent);

        // The whole tree is disabled before anything is destroyed, parent ahead of child in both
        // passes. Compare quitting, where each root object is disabled and destroyed before the
        // next.
        Assert.Equal(["parent.disable", "child.disable", "parent.destroy", "child.destroy"], journal);
        Assert.True(child.IsDestroyed);
        Assert.Empty(player.Scenes.Active.Roots);
    }

    [Fact]
    public void Inactive_object_delays_creation_until_activated_and_deactivation_disables()
    {
        using var player = TestPlayers.Stepped();
        var journal = CallbackRecorder.RecordInto([]);
        var parent = player.CreateObject("parent");
        parent.SetActive(false);
        var child = player.CreateObject("child", parent.Transform);
        var recorder = child.AddComponent<CallbackRecorder>();
        player.RunFrame();
        // Being active itself is not enough: with an inactive parent the child's recorder is not
        // even created.
        Assert.Empty(journal);

        parent.SetActive(true);
        player.RunFrame();
        parent.SetActive(false);
        player.RunFrame();
        // Activating again brings only an enable, because creation happens once. No frame runs
        // after this, so nothing else can follow.
        parent.SetActive(true);

        Assert.Equal(
            ["child.create", "child.enable", "child.start", "child.update", "child.late", "child.disable", "child.enable"],
            journal.Where(e => !e.EndsWith(".fixed")));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        using var player = TestPlayers.Stepped();
        var logged = new List<LogMessage>();
        player.Log.MessageLogged += logged.Add;
        var journal = CallbackRecorder.RecordInto([]);
        // The throwing component is added ahead of the recorder, so the recorder's updates show
        // that the frame went on past the exception.
        player.CreateObject("bad").AddComponent<Thrower>();
        var good = player.CreateObject("good").AddComponent<CallbackRecorder>();
        player.RunFrames(2);

        Assert.Contains("good.update", journal);
        Assert.Equal(2, journal.Count(e => e == "good.update"));
        Assert.Contains(logged, m => m.Kind == LogKind.Exception && m.Message.Contains("update failed"));
    }

    [Fact]
    public void Quit_runs_quit_callbacks_then_disable_and_destroy()
    {
        var player = TestPlayers.Stepped();
        var journal = CallbackRecorder.RecordInto([]);
        player.CreateObject("a").AddComponent<CallbackRecorder>();
        player.CreateObject("b").AddComponent<CallbackRecorder>();
        player.RunFrame();
        journal.Clear();
        // Quit is only a request here; the callbacks are checked after the next frame has carried
        // it out.
        player.Application.Quit();
        player.RunFrame();
        // Whether the quitting frame still updates is not part of this test, so per-frame entries
        // are dropped.
        journal.RemoveAll(e => e.EndsWith(".fixed") || e.EndsWith(".update") || e.EndsWith(".late"));

        Assert.Equal(["a.quit", "b.quit", "a.disable", "a.destroy", "b.disable", "b.destroy"], journal);
        Assert.True(player.HasQuit);
        player.Dispose();
    }

    [Fact]
    public void Window_focus_and_minimising_reach_live_components_once_per_change()
    {
        var window = new UI.RecordingBackend();
        using var player = TestPlayers.Stepped(setup: new Loop.PlayerSetup { Backend = window });
        var journal = CallbackRecorder.RecordInto([]);
        player.CreateObject("a").AddComponent<CallbackRecorder>();
        player.RunFrame();
        journal.Clear();

        window.HasFocus = false;
        // Two frames for each state, so that a callback repeated every frame would show up as an
        // extra entry.
        player.RunFrames(2);
        window.IsMinimized = true;
        player.RunFrames(2);
        window.IsMinimized = false;
        window.HasFocus = true;
        // Both changes arrive in a single frame, and focus is reported before the resume.
        player.RunFrame();

        Assert.Equal(["a.blur", "a.pause", "a.focus", "a.resume"], journal.Where(e => !e.EndsWith("update") && !e.EndsWith("late") && !e.EndsWith("fixed")));
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_drop_a_large_backlog()
    {
        using var player = TestPlayers.Stepped(step: 0.05);
        var counter = player.CreateObject("c").AddComponent<FixedCounter>();
        player.Time.FixedDeltaTime = 0.02f;
        player.RunFrames(11); // the first frame has no delta; ten frames of 0.05 s make 25 steps
        Assert.Equal(25, counter.Steps);

        // With time stopped the scaled delta is 0, so no fixed step comes due however many frames
        // run.
        player.Time.TimeScale = 0;
        player.RunFrames(5);
        Assert.Equal(25, counter.Steps);

        player.Time.TimeScale = 1;
        // Raised above the 5 s jump, which would otherwise be cut down before it could build a
        // backlog.
        player.Time.MaximumDeltaTime = 10;
        ((SteppedTimeSource)player.Time.Source).Advance(5);
        player.RunFrame();
        // 5 s at 0.02 s a step asks for 250 steps or more, but one frame runs no more than the
        // limit.
        Assert.Equal(25 + Player.MaxFixedStepsPerFrame, counter.Steps);
        player.RunFrame();
        // Only the 2 whole steps of this frame's own 0.05 s are run; a backlog that had been kept
        // would again fill the frame to the limit.
        Assert.Equal(25 + Player.MaxFixedStepsPerFrame + 2, counter.Steps);
    }

    [Fact]
    public void Kept_objects_survive_unloading_their_scene()
    {
        using var player = TestPlayers.Stepped();
        var kept = player.CreateObject("kept");
        var dropped = player.CreateObject("dropped");
        // Must come before the unload, which destroys the objects still belonging to the scene.
        player.Scenes.KeepAcrossLoads(kept);
        player.Scenes.Unload(player.Scenes.Active);

        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, player.Find("kept"));
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_only_active_objects()
    {
        using var player = TestPlayers.Stepped();
        var canvas = player.CreateObject("Canvas");
        var panel = player.CreateObject("Panel", canvas.Transform);
        var title = player.CreateObject("Title", panel.Transform);
        title.Tag = "Heading";
        var hidden = player.CreateObject("Hidden");
        hidden.Tag = "Heading";
        hidden.SetActive(false);

        // A bare name matches at any depth, while a path has to begin at a root object. That is
        // why "Panel/Title" finds nothing although Title does sit under Panel.
        Assert.Same(title, player.Find("Title"));
        Assert.Same(title, player.Find("Canvas/Panel/Title"));
        Assert.Null(player.Find("Panel/Title"));
        Assert.Null(player.Find("Hidden"));
        // Hidden carries the same tag, so getting Title alone shows that inactive objects are left
        // out.
        Assert.Same(title, player.FindWithTag("Heading"));
        Assert.Equal([title], player.FindAllWithTag("Heading"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("update failed");
    }

    /// <summary>
    /// Counts steps rather than recording them, since only the total matters to the backlog test.
    /// </summary>
    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        protected internal override void OnFixedUpdate() => Steps++;
    }
}
