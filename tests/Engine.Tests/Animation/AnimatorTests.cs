/*
 * Drives an Animator through a Player whose clock advances by a fixed step per frame, so that
 * state times, blends and curve values can be asserted as exact numbers. The tests usually take
 * the hero from TestControllers, set a parameter, run some frames and read the state or the
 * transform. The first frame adds no time: n frames after the start leave the clock at n - 1
 * steps. Some tests edit the controller's JSON by text replacement to reach other conditions,
 * targets and errors.
 */
using System.Numerics;
using Tidepool.Engine.Animation;
using Tidepool.Engine.Assets;

namespace Tidepool.Engine.Tests.Animation;

public class AnimatorTests
{
    private static readonly int s_idle = Animator.StringToHash("Idle");
    private static readonly int s_attack = Animator.StringToHash("Attack");

    [Fact]
    public void The_hash_is_the_crc32_of_the_name_and_states_report_short_and_full_path_hashes()
    {
        // This is the standard CRC-32 check value for "123456789". It exceeds int.MaxValue, so
        // unchecked wraps it to -873187034, the signed form StringToHash returns.
        Assert.Equal(unchecked((int)0xCBF43926), Animator.StringToHash("123456789"));
        using var player = TestPlayers.Stepped(0.1);
        var animator = TestControllers.AddHero(player);
        player.RunFrames(4);
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal(s_idle, info.ShortNameHash);
        // The full path puts the layer's name and a dot before the state's name, while the short
        // hash covers the state's name alone.
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), info.FullPathHash);
        Assert.True(info.Loop);
        Assert.Equal(1f, info.Length);
        // Four frames of 0.1 s put the clock at 0.3 s, which is 0.3 of the 1 s clip.
        Assert.Equal(0.3f, info.NormalizedTime, 4);
    }

    [Fact]
    public void A_looping_state_counts_cycles_in_the_whole_part_and_speed_shortens_its_length()
    {
        using var player = TestPlayers.Stepped(0.1);
        var animator = TestControllers.AddHero(player);
        animator.Play("Walk");
        player.RunFrames(14);
        var info = animator.GetCurrentStateInfo(0);
        // Walk plays the 1 s idle clip at speed 2, so it lasts 0.5 s. Fourteen frames make 1.3 s,
        // and 1.3 / 0.5 = 2.6: two whole cycles and 0.6 of the third.
        Assert.Equal(0.5f, info.Length);
        Assert.Equal(2.6f, info.NormalizedTime, 4);
        // The curve is sampled at the time within the cycle: 0.6 s of the idle clip.
        Assert.Equal(1.2f, player.Find("Hero/Body")!.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(0.125)]
    [InlineData(0.25)]
    public void Where_the_layer_is_depends_only_on_the_time_passed_not_on_the_frame_length(double step)
    {
        // Blend 0.25 s into a 2 s attack, leave it at its end for idle: at 3.5 s idle has run 1.5 s.
        using var player = TestPlayers.Stepped(step);
        var animator = TestControllers.AddHero(player);
        animator.SetTrigger("Attack");
        // The extra frame makes up for the first one, which adds no time: 71 frames at 0.05 s, 29
        // at 0.125 s and 15 at 0.25 s all end at 3.5 s. Attack's own time runs from the start of
        // the blend, so it ends at 2 s, not at 2.25 s.
        player.RunFrames((int)Math.Round(3.5 / step) + 1);
        var info = animator.GetCurrentStateInfo(0);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(s_idle, info.ShortNameHash);
        Assert.Equal(1.5f, info.NormalizedTime, 3);
    }

    [Fact]
    public void A_trigger_starts_a_blend_that_reports_the_next_state_and_is_consumed()
    {
        using var player = TestPlayers.Stepped(0.1);
        var animator = TestControllers.AddHero(player);
        player.RunFrame();
        animator.SetTrigger("Attack");
        // The first frame takes the trigger and starts the blend at zero, the second moves it on
        // by 0.1 s. That is 0.05 of the 2 s attack, and still short of the 0.25 s blend.
        player.RunFrames(2);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(s_idle, animator.GetCurrentStateInfo(0).ShortNameHash);
        var next = animator.GetNextStateInfo(0);
        Assert.Equal(s_attack, next.ShortNameHash);
        Assert.False(next.Loop);
        Assert.Equal(0.05f, next.NormalizedTime, 4);
        // The trigger is used up when the blend starts, not when it ends; otherwise the transition
        // from "*" could fire again.
        Assert.False(animator.GetBool("Attack"));
        // Two more frames bring the blend to 0.3 s, past its 0.25 s, so attack becomes the current
        // state and there is no next one.
        player.RunFrames(2);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(s_attack, animator.GetCurrentStateInfo(0).ShortNameHash);
        Assert.Equal(default, animator.GetNextStateInfo(0));
    }

    [Theory]
    [InlineData("Greater", 0.5f, 0.6f, true)]
    [InlineData("Greater", 0.5f, 0.5f, false)]
    [InlineData("Less", 0.5f, 0.4f, true)]
    [InlineData("Equals", 2f, 2f, true)]
    [InlineData("Equals", 2f, 3f, false)]
    [InlineData("NotEqual", 2f, 3f, true)]
    [InlineData("If", 0f, 1f, true)]
    [InlineData("IfNot", 0f, 1f, false)]
    public void Conditions_test_numbers_against_the_threshold_and_bools_by_if(string mode, float threshold, float value, bool moves)
    {
        // The parameter must have the type the mode tests: Guard is a Bool, Combo an Int and Speed
        // a Float in the controller.
        var kind = mode switch { "If" or "IfNot" => "Guard", "Equals" or "NotEqual" => "Combo", _ => "Speed" };
        // Replace changes nothing when the text is not found, so this string must match the
        // condition in TestControllers.Json to the character. The invariant culture keeps the
        // threshold valid JSON, "0.5" and not "0,5".
        var json = TestControllers.Json.Replace(
            """{ "Parameter": "Speed", "Mode": "Greater", "Threshold": 0.5 }""",
            $$"""{ "Parameter": "{{kind}}", "Mode": "{{mode}}", "Threshold": {{threshold.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""");
        using var player = TestPlayers.Stepped(0.1);
        var animator = TestControllers.AddHero(player, json);
        if (kind == "Guard")
        {
            animator.SetBool("Guard", value != 0);
        }
        else if (kind == "Combo")
        {
            animator.SetInteger("Combo", (int)value);
        }
        else
        {
            animator.SetFloat("Speed", value);
        }
        player.RunFrames(2);
        // Idle to Walk has no duration, so Walk is the current state at once, with no blend to
        // wait for.
        Assert.Equal(moves ? Animator.StringToHash("Walk") : s_idle, animator.GetCurrentStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void Curves_drive_transform_axes_and_blend_across_a_transition()
    {
        using var player = TestPlayers.Stepped(0.125);
        var animator = TestControllers.AddHero(player);
        // Five frames make 0.5 s, and the idle curve rises by 2 per second, so Body stands at 1.
        player.RunFrames(5);
        Assert.Equal(1f, player.Find("Hero/Body")!.Transform.LocalPosition.Y, 3);
        animator.SetTrigger("Attack");
        // The trigger is seen at the next frame, which starts the blend.
        player.RunFrames(2);
        // Half-way through the blend: half of the attack's 5.625 degrees at 0.125 s.
        var yaw = EulerAngles.FromQuaternion(animator.Transform.LocalRotation).Y;
        Assert.Equal(5.625f / 2, yaw, 2);
        // Together with the frame above this makes 15 steps, 1.875 s of attack at 45 degrees per
        // second: 84.375 degrees. The blend is over by then, and attack has 0.125 s left before it
        // returns to idle.
        player.RunFrames(14);
        Assert.Equal(84.375f, EulerAngles.FromQuaternion(animator.Transform.LocalRotation).Y, 1);
    }

    [Fact]
    public void A_float_member_of_a_component_is_animated_and_a_missing_target_is_one_warning()
    {
        var console = new StringWriter();
        using var player = new Player(new() { TimeSource = new SteppedTimeSource(0.25), Console = console });
        // Without a "Path" the curve applies to the animator's own object, where Glow sits; the
        // attack curve is pointed at a child that does not exist.
        var json = TestControllers.Json.Replace("\"Path\": \"Body\", \"Property\": \"LocalPosition.y\"", "\"Property\": \"Glow.Level\"")
            .Replace("\"Property\": \"LocalEulerAngles.y\"", "\"Path\": \"Nowhere\", \"Property\": \"LocalPosition.x\"");
        var hero = player.CreateObject("Hero");
        var glow = hero.AddComponent<Glow>();
        var animator = hero.AddComponent<Animator>();
        animator.Controller = AnimatorController.Parse(json);
        player.RunFrames(3);
        // Three frames of 0.25 s make 0.5 s of the idle curve, which gives 1.
        Assert.Equal(1f, glow.Level, 3);
        // No trigger is set, so the warning comes without attack being played, and three frames
        // must not repeat it.
        Assert.Single(console.ToString().Split('\n'), line => line.Contains("clip attack animates Nowhere:LocalPosition.x, which is not there", StringComparison.Ordinal));
    }

    [Fact]
    public void Euler_angles_round_trip_through_quaternions()
    {
        // One rotation can be written as several sets of Euler angles. These must come back in the
        // same form, so -90 may not return as 270.
        foreach (var degrees in new[] { new Vector3(10, 20, 30), new Vector3(-45, 170, 0), new Vector3(0, -90, 60) })
        {
            var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(degrees));
            Assert.Equal(degrees.X, back.X, 2);
            Assert.Equal(degrees.Y, back.Y, 2);
            Assert.Equal(degrees.Z, back.Z, 2);
        }
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{ "Layers": [] }""", "it has no layers")]
    [InlineData("""{ "Layers": [ { "Name": "L", "States": [ { "Name": "A", "Clip": "gone" } ] } ] }""", "plays the clip gone")]
    [InlineData("""{ "Layers": [ { "Name": "L", "States": [ { "Name": "A" } ], "Transitions": [ { "From": "A", "To": "B" } ] } ] }""", "from A to B")]
    [InlineData("""{ "Layers": [ { "Name": "L", "States": [ { "Name": "A" }, { "Name": "A" } ] } ] }""", "two states named A")]
    public void A_broken_controller_asset_is_one_error_line_and_plays_nothing(string json, string reason)
    {
        var console = new StringWriter();
        using var player = new Player(new() { TimeSource = new SteppedTimeSource(0.1), Console = console });
        var animator = player.CreateObject("Hero").AddComponent<Animator>();
        // A DataAsset has to be parsed before the animator sees it, so the row "{" cannot reach
        // the animator this way; it gets "{}" here and is tested on AnimatorController.Parse
        // below.
        animator.ControllerAsset = DataAsset.Parse("hero.json", json.Length > 1 ? json : "{}");
        if (json.Length == 1)
        {
            Assert.Contains(reason, Assert.Throws<FormatException>(() => AnimatorController.Parse(json)).Message, StringComparison.Ordinal);
            return;
        }
        player.RunFrames(3);
        Assert.Equal(0, animator.LayerCount);
        var errors = console.ToString().Split('\n').Where(line => line.Contains("Animator on Hero", StringComparison.Ordinal)).ToList();
        // Three frames ran, so a single line shows that the failure is not reported again per
        // frame.
        Assert.Single(errors);
        Assert.Contains(reason, errors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Curves reach it as "Glow.Level", the component's type name followed by the member's name.
    /// </summary>
    private sealed class Glow : Component
    {
        public float Level { get; set; }
    }
}
