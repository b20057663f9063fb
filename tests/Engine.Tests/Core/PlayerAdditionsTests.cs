/*
 * Covers two things a player reports about itself: the list of its objects and the settings it
 * takes from its setup. Object order is compared exactly, parents ahead of their children and kept
 * objects ahead of the scene's.
 */
namespace Tidepool.Engine.Tests.Core;

public class PlayerAdditionsTests
{
    [Fact]
    public void Every_object_is_listed_kept_first_inactive_ones_and_descendants_included()
    {
        using var player = TestPlayers.Stepped();
        var root = player.CreateObject("root");
        var hidden = player.CreateObject("hidden", root.Transform);
        hidden.SetActive(false);
        player.CreateObject("grandchild", hidden.Transform);
        player.CreateObject("second");
        var kept = player.CreateObject("kept");
        // Kept is created after the scene's other roots, so its first place in the list comes from
        // this call.
        player.Scenes.KeepAcrossLoads(kept);
        player.CreateObject("kept child", kept.Transform);

        Assert.Equal(["kept", "kept child", "root", "hidden", "grandchild", "second"], player.AllObjects().Select(o => o.Name));

        // Takes the inactive child and its grandchild along, leaving three names.
        player.DestroyImmediate(root);
        Assert.Equal(["kept", "kept child", "second"], player.AllObjects().Select(o => o.Name));
    }

    [Fact]
    public void The_target_frame_rate_starts_from_the_setup()
    {
        using var player = TestPlayers.Stepped(setup: new Loop.PlayerSetup { TargetFrameRate = 45 });

        Assert.Equal(45, player.TargetFrameRate);
        Assert.Equal(LoadingPriority.Normal, player.BackgroundLoadingPriority);
    }
}
