/*
 * Checks how a message sent by name finds its receiving methods: which objects it reaches, which
 * overload it picks, and what happens when nobody answers or a receiver throws. Listeners write
 * what they hear into a list handed to them by the test, so one list shows both who heard a
 * message and in what order.
 */
namespace Tidepool.Engine.Tests.Core;

public class MessageTests
{
    /// <summary>
    /// The expected names are in hearing order, with the starting object ahead of its ancestors or
    /// descendants.
    /// </summary>
    public static TheoryData<string, string[]> DispatchCases => new()
    {
        { "send", ["middle"] },
        { "upwards", ["middle", "top"] },
        { "broadcast", ["middle", "bottom"] },
    };

    [Theory]
    [MemberData(nameof(DispatchCases))]
    public void Reaches_the_object_its_ancestors_or_its_descendants(string how, string[] expected)
    {
        using var player = TestPlayers.Stepped();
        var heard = new List<string>();
        var top = player.CreateObject("top");
        // Messages start from the middle of a three-object chain, so each way of sending has at
        // least one neighbour it must leave out.
        var middle = player.CreateObject("middle", top.Transform);
        var bottom = player.CreateObject("bottom", middle.Transform);
        foreach (var o in new[] { top, middle, bottom })
        {
            o.AddComponent<Listener>().Heard = heard;
        }
        switch (how)
        {
            case "send":
                middle.Send("Ping", "x");
                break;
            case "upwards":
                middle.SendUpwards("Ping", "x");
                break;
            default:
                middle.Broadcast("Ping", "x");
                break;
        }
        Assert.Equal(expected.Select(n => $"{n}:Ping(x)"), heard);
    }

    [Fact]
    public void Argument_is_optional_and_picks_the_matching_overload()
    {
        using var player = TestPlayers.Stepped();
        var heard = new List<string>();
        var target = player.CreateObject("t");
        target.AddComponent<Listener>().Heard = heard;
        target.Send("Ping");
        target.Send("Count", 3);
        // No Count takes a string, so this call adds nothing to the list and does not throw into
        // the test.
        target.Send("Count", "not a number");
        Assert.Equal(["t:Ping()", "t:Count(3)"], heard);
    }

    [Fact]
    public void A_required_receiver_that_is_missing_is_an_error_and_an_optional_one_is_silent()
    {
        using var player = TestPlayers.Stepped();
        var logged = new List<LogMessage>();
        player.Log.MessageLogged += logged.Add;
        var target = player.CreateObject("t");
        target.Send("Nobody");
        Assert.Empty(logged);
        // The same unanswered message as before; only the flag turns silence into a logged error.
        target.Send("Nobody", requireReceiver: true);
        Assert.Contains(logged, m => m.Kind == LogKind.Error && m.Message.Contains("Nobody"));
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_others_still_hear()
    {
        using var player = TestPlayers.Stepped();
        var logged = new List<LogMessage>();
        player.Log.MessageLogged += logged.Add;
        var heard = new List<string>();
        var target = player.CreateObject("t");
        target.AddComponent<Listener>().Heard = heard;
        // Two listeners on one object: the second must still be called after the first throws,
        // which makes two logged exceptions.
        target.AddComponent<Listener>().Heard = heard;
        target.Send("Fail");
        target.Send("Ping");
        Assert.Equal(2, logged.Count(m => m.Kind == LogKind.Exception));
        Assert.Equal(["t:Ping()", "t:Ping()"], heard);
    }

    [Fact]
    public void Inactive_objects_hear_nothing()
    {
        using var player = TestPlayers.Stepped();
        var heard = new List<string>();
        var target = player.CreateObject("t");
        target.AddComponent<Listener>().Heard = heard;
        // The listener is attached while the object is active, so only the deactivation can
        // explain the silence.
        target.SetActive(false);
        target.Send("Ping");
        Assert.Empty(heard);
    }

    /// <summary>
    /// The receivers are private and are reached by name through Send, so renaming one breaks the
    /// tests without a compile error.
    /// </summary>
    private sealed class Listener : Component
    {
        public List<string> Heard { get; set; } = [];

        private void Ping() => Heard.Add($"{Name}:Ping()");

        private void Ping(string argument) => Heard.Add($"{Name}:Ping({argument})");

        private void Count(int value) => Heard.Add($"{Name}:Count({value})");

        private void Fail() => throw new InvalidOperationException("receiver failed");
    }
}
