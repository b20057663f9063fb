/*
 * Checks what two players in one room see of each other: places, movement, leaving and chat. The
 * arena is one client, and Bob is a bare session that the stage updates after each of its frames.
 * Messages pass through a real server on its own threads, so the tests wait with RunUntil for a
 * result instead of counting frames.
 */
using System.Numerics;
using GameLogic.Arena;
using GameLogic.Online;

namespace Tidepool.Game.Tests.Arena;

/// <summary>Two clients in one room of the real game server: the arena and a second player's session.</summary>
public sealed class OnlineArenaTests : IDisposable
{
    private readonly ArenaStage _arena = new();
    private readonly OnlineSession _bob;

    public OnlineArenaTests()
    {
        _bob = _arena.Join("Bob");
        // Both directions must be up before a test starts: the arena has a figure for Bob, and
        // Bob's session lists Ann.
        _arena.RunUntil(() => _arena.Figures.Count == 1 && _bob.Others.Any(other => other.Name == ArenaStage.PlayerName), "the two players in one room");
    }

    /// <summary>
    /// Stops Bob's session too, since Join handed it to the stage.
    /// </summary>
    public void Dispose() => _arena.Dispose();

    [Fact]
    public void Each_sees_the_other_where_they_stand_and_a_player_who_leaves_is_gone()
    {
        var bobsId = _arena.Session.Others.Single().Id;
        var figure = _arena.Figures.FigureOf(bobsId)!;
        Assert.Equal("Bob", figure.SceneObject.Name);

        _bob.Position = (6, 2);
        // A session's place is flat: its second number becomes the world's z, so (6, 2) is (6, 0,
        // 2).
        _arena.RunUntil(() => Vector3.Distance(figure.Position, new Vector3(6, 0, 2)) < 0.05f, "Bob's figure at his new place");
        // The hero's place reaches Bob the same way.
        _arena.RunUntil(() => _bob.Others.Single() is { X: var x, Y: var y } && new Vector2(x, y) == new Vector2(_arena.Hero.Position.X, _arena.Hero.Position.Z), "the hero's place at Bob's");

        // Disposal stops this session a second time, so Stop has to bear being repeated.
        _bob.Stop();
        _arena.RunUntil(() => _arena.Figures.Count == 0, "Bob's figure gone");
        Assert.True(figure.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_figure_walks_to_a_new_place_smoothly_rather_than_jumping()
    {
        var figure = _arena.Figures.FigureOf(_arena.Session.Others.Single().Id)!;
        _bob.Position = (8, 0);
        _arena.RunUntil(() => figure.Position.X > 0.5f, "Bob's figure setting off");

        var steps = new List<float>();
        var last = figure.Position.X;
        _arena.RunUntil(() =>
        {
            // RunUntil tests the condition before it runs a frame, so the first step recorded is
            // 0.
            steps.Add(figure.Position.X - last);
            last = figure.Position.X;
            return figure.Position.X > 7.9f;
        }, "Bob's figure arriving");

        Assert.True(steps.Count > 20, $"arrived in {steps.Count} frames");
        // No step goes backwards or covers more than one unit, where a jump would show as a single
        // step of several units.
        Assert.All(steps, step => Assert.InRange(step, 0, 1));
    }

    [Fact]
    public void A_chat_line_reaches_the_other_player_and_shows_for_a_few_seconds()
    {
        string? heard = null;
        _bob.ChatHeard += (speaker, text) => heard = $"{speaker.Name}: {text}";

        _arena.Tap("Canvas/Chat/Phrase 1");
        _arena.RunUntil(() => heard is not null, "Ann's line at Bob's");
        Assert.Equal("Ann: Hello!", heard);
        // The tap on the phrase button must not also count as an attack.
        Assert.DoesNotContain(_arena.Messages, m => m.Message == "[Arena] attack");

        // The outer blanks and the control character are dropped on the way, while the inner
        // spaces stay.
        Assert.True(_bob.SendChat("  see you\u0007 at the rock  "));
        _arena.RunUntil(() => _arena.Chat.Lines.Contains("Bob: see you at the rock"), "Bob's line in the arena");
        Assert.Equal(["You: Hello!", "Bob: see you at the rock"], _arena.Chat.Lines);
        Assert.Equal("You: Hello!\nBob: see you at the rock", _arena.Player.Find("Canvas/Chat/Lines")!.GetComponent<Tidepool.Engine.UI.Text>()!.Value);

        // Bob's line is the newest, so one frame past its lifetime both lines are gone.
        _arena.RunFrames((int)(ChatBar.LineSeconds * 60) + 1);
        Assert.Empty(_arena.Chat.Lines);
    }
}
