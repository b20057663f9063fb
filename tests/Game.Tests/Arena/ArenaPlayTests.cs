/*
 * Plays the arena through injected touches and checks the hero, crates, items, score and log. The
 * test framework makes a new instance of the class for each test, so each gets its own ArenaStage
 * and disposes of it afterwards. Drags on the left half of the screen walk the hero and taps on
 * the right half attack. Time moves only as the stage runs frames.
 */
using System.Numerics;
using GameLogic.Arena;
using GameLogic.Round;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Input;

namespace Tidepool.Game.Tests.Arena;

/// <summary>Playing the arena with a finger: walking, breaking crates, picking items up.</summary>
public sealed class ArenaPlayTests : IDisposable
{
    /// <summary>
    /// The screen is 2340 pixels wide, so its middle is at 1170 and these two points fall on either
    /// side of it.
    /// </summary>
    private static readonly Vector2 s_leftHalf = new(500, 700);
    private static readonly Vector2 s_rightHalf = new(1800, 400);

    private readonly ArenaStage _arena = new();

    public void Dispose() => _arena.Dispose();

    [Fact]
    public void A_joystick_drag_walks_the_hero_the_way_it_points_and_letting_go_stops_it()
    {
        var start = _arena.Hero.Position;
        // Up the screen: away from the camera, which looks along +z.
        _arena.Drag(s_leftHalf, s_leftHalf - new Vector2(0, 200));
        _arena.RunFrames(60);
        var walked = _arena.Hero.Position;
        _arena.Touch(TouchPhase.Ended, s_leftHalf - new Vector2(0, 200));
        // The hero comes to rest over a moment after the finger goes.
        _arena.RunFrames(30);
        var stopped = _arena.Hero.Position;
        // Thirty more frames must change nothing at all, which tells a hero at rest from one that
        // is still slowing down.
        _arena.RunFrames(30);

        // The drag itself takes 21 frames and the hold 60, so the distance covers a little over a
        // second of walking at most.
        Assert.InRange(walked.Z - start.Z, 3f, 6f);
        Assert.Equal(start.X, walked.X, 2);
        Assert.Equal(stopped, _arena.Hero.Position);
    }

    [Fact]
    public void An_attack_breaks_the_crates_in_front_into_bursts_that_go_back_to_the_pool_and_the_crates_come_back_later()
    {
        // The swing hits through events that arrive with the characters bundle, so a tap before
        // they are ready could break nothing.
        _arena.WaitForTheHero();
        var crates = _arena.Crates;
        var bursts = _arena.Player.Pools.Get(CrateField.EffectsPool)!.Find(crates.BurstTemplate!)!;

        _arena.Tap(s_rightHalf);
        _arena.RunUntil(() => crates.Broken == 2, "two crates broken");

        // Two of the three crates are within reach of the swing; the third must stay standing.
        Assert.Equal([false, false, true], crates.Crates.Select(crate => crate!.ActiveSelf));
        Assert.Equal(2, RoundScore.Current.CratesBroken);
        Assert.Equal(2, bursts.SpawnedCount);
        _arena.RunUntil(() => bursts.SpawnedCount == 0, "the bursts back in the pool", maxFrames: 120);
        // Idle instances show that the bursts were returned for reuse rather than destroyed.
        Assert.True(bursts.IdleCount >= 2);

        // A second swing at the same place finds only broken crates.
        _arena.Tap(s_rightHalf);
        _arena.RunUntil(() => _arena.Messages.Any(m => m.Message == "[Arena] attack hits nothing"), "the second swing");
        Assert.Equal(2, RoundScore.Current.CratesBroken);

        // Sixty frames make one second of stepped time. The crates broke some frames ago, so the
        // full respawn time is enough.
        _arena.RunFrames((int)(CrateField.RespawnSeconds * 60));
        Assert.All(crates.Crates, crate => Assert.True(crate!.ActiveSelf));
        Assert.DoesNotContain(_arena.Messages, m => m.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Walking_over_a_glowing_item_picks_it_up_with_a_chime()
    {
        var shell = _arena.Items.Items.Single(item => item.Name == "Shell 1");
        var glowing = ScreenEffectsMgr.GetActiveScreenEffectsCount();
        // At the start each item has one glow, so the count must fall by one when an item is
        // taken.
        Assert.Equal(_arena.Items.Items.Count, glowing);

        // The shell lies to the hero's right on screen, which is the world's -x.
        _arena.Drag(s_leftHalf, s_leftHalf + new Vector2(200, 0));
        _arena.RunUntil(() => !shell.ActiveSelf, "the shell picked up", maxFrames: 120);

        Assert.Equal(1, RoundScore.Current.ItemsPicked);
        Assert.Equal(glowing - 1, ScreenEffectsMgr.GetActiveScreenEffectsCount());
        Assert.Contains(SoundManager.Get()!.m_effect, source => source.Clip?.Name == "pickup-chime" && source.IsPlaying);
        Assert.Contains(_arena.Messages, m => m.Message == "[Arena] picked Shell 1");
    }
}
