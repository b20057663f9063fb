using Hotload_Splash_AOT;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.Hotload;

public sealed class ManagerHostTests
{
    [Fact]
    public void Instance_makes_one_host_named_after_the_class_that_survives_scene_loads()
    {
        using var content = HotloadContent.WithKey();
        using var device = HotloadDevice.Start(content);

        var host = OrvikSingletonManagers.Instance;

        Assert.Same(host, OrvikSingletonManagers.Instance);
        Assert.Equal("OrvikSingletonManagers", host.SceneObject.Name);
        Assert.Same(device.Player.Scenes.Kept, host.SceneObject.Scene);
    }

    [Fact]
    public void A_host_placed_in_the_scene_is_taken_and_a_second_one_is_left_alone()
    {
        using var content = HotloadContent.WithKey();
        using var device = HotloadDevice.Start(content);

        var placed = device.Player.CreateObject("Managers").AddComponent<OrvikSingletonManagers>();
        var extra = device.Player.CreateObject("More managers").AddComponent<OrvikSingletonManagers>();

        Assert.Same(placed, OrvikSingletonManagers.Instance);
        Assert.Same(device.Player.Scenes.Kept, placed.SceneObject.Scene);
        Assert.False(extra.IsDestroyed);
        Assert.NotSame(device.Player.Scenes.Kept, extra.SceneObject.Scene);
    }

    [Fact]
    public void TryAddManager_adds_a_manager_once_and_runs_its_creation_at_once()
    {
        using var content = HotloadContent.WithKey();
        using var device = HotloadDevice.Start(content);

        var first = OrvikSingletonManagers.TryAddManager<CountingManager>();
        var second = OrvikSingletonManagers.TryAddManager<CountingManager>();

        Assert.Same(first, second);
        Assert.Equal(1, first.Created);
        Assert.Same(OrvikSingletonManagers.Instance.SceneObject, first.SceneObject);
    }

    [Fact]
    public void A_host_whose_player_quit_is_not_handed_out_again()
    {
        OrvikSingletonManagers old;
        using (var content = HotloadContent.WithKey())
        using (HotloadDevice.Start(content))
        {
            old = OrvikSingletonManagers.Instance;
        }
        using var next = HotloadContent.WithKey();
        using var device = HotloadDevice.Start(next);

        Assert.NotSame(old, OrvikSingletonManagers.Instance);
        Assert.Same(device.Player, OrvikSingletonManagers.Instance.Player);
    }

    private sealed class CountingManager : Component
    {
        public int Created { get; private set; }

        protected override void OnCreate() => Created++;
    }
}
