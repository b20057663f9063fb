/*
 * Checks the life of pooled instances: preloading, spawning, despawning at once or after a delay,
 * culling of idle ones, and destruction. A named pool holds one template pool per template, whose
 * IdleCount and TotalCount show whether an instance was reused or made new. The timed tests choose
 * a large frame step so that a few frames cover whole seconds.
 */
using System.Numerics;
using Tidepool.Engine.Pool;

namespace Tidepool.Engine.Tests.Pool;

public class SpawnPoolTests
{
    [Fact]
    public void Spawning_reuses_despawned_instances_and_places_them_where_asked()
    {
        using var player = TestPlayers.Stepped();
        var template = player.CreateObject("Spark");
        var pool = player.Pools.GetOrCreate("Effects");
        Assert.Same(pool, player.Pools.GetOrCreate("Effects"));
        var templates = pool.Create(template, new TemplatePoolSettings { PreloadAmount = 2 });
        Assert.Equal(2, templates.IdleCount);

        var parent = player.CreateObject("Hand");
        parent.Transform.Position = new Vector3(5, 0, 0);
        // Spawned under a parent, the instance takes the parent's place, (5, 0, 0).
        var first = pool.Spawn(template, parent.Transform);
        Assert.True(first.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 0, 0), first.Position);
        var loose = pool.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(player.Scenes.Active, loose.SceneObject.Scene);
        Assert.Equal(new Vector3(1, 2, 3), loose.Position);
        // Both preloaded instances are now out, so the two spawns made nothing new.
        Assert.Equal(0, templates.IdleCount);

        pool.Despawn(first.SceneObject);
        Assert.False(first.SceneObject.ActiveSelf);
        // The one just despawned is the only idle instance, so it has to be the one that comes
        // back. The total therefore stays at 2.
        Assert.Same(first, pool.Spawn(template));
        Assert.Equal(2, templates.TotalCount);
    }

    [Fact]
    public void A_delayed_despawn_waits_its_scaled_seconds()
    {
        using var player = TestPlayers.Stepped(0.1);
        var template = player.CreateObject("Spark");
        var pool = player.Pools.GetOrCreate("Effects");
        // No Create call comes first: spawning an unknown template sets up its template pool.
        var spark = pool.Spawn(template).SceneObject;
        pool.Despawn(spark, 0.5f);
        // Five steps of 0.1 make 0.5 seconds, and the instance is still out. Two more leave room
        // for rounding in the summed time.
        player.RunFrames(5);
        Assert.True(pool.IsSpawned(spark));
        player.RunFrames(2);
        Assert.False(pool.IsSpawned(spark));
        Assert.False(spark.ActiveSelf);
    }

    [Fact]
    public void Culling_destroys_idle_instances_above_the_limit_a_few_per_pass()
    {
        using var player = TestPlayers.Stepped(0.5);
        var template = player.CreateObject("Spark");
        var pool = player.Pools.GetOrCreate("Effects");
        var templates = pool.Create(template, new TemplatePoolSettings { PreloadAmount = 10, CullDespawned = true, CullAbove = 4, CullDelay = 1, CullMaxPerPass = 2 });
        // Four frames of 0.5 make 2 seconds, in which one pass has taken two of the ten idle
        // instances. The next twenty frames are ample for 8 to 6 to 4, where CullAbove ends it.
        player.RunFrames(4);
        Assert.Equal(8, templates.TotalCount);
        player.RunFrames(20);
        Assert.Equal(4, templates.TotalCount);
    }

    [Fact]
    public void Destroying_a_template_pool_destroys_its_instances_and_the_pool_outlives_scene_loads()
    {
        using var player = TestPlayers.Stepped();
        var template = player.CreateObject("Spark");
        var pool = player.Pools.GetOrCreate("Effects");
        var spark = pool.Spawn(template).SceneObject;
        Assert.Equal(player.Scenes.Kept, pool.SceneObject.Scene);
        pool.DestroyTemplatePool(template);
        // The instance is checked after a frame has run, not straight after the call.
        player.RunFrame();
        Assert.True(spark.IsDestroyed);
        Assert.Null(pool.Find(template));
        Assert.Throws<ArgumentException>(() => pool.Create("not a template", new()));
    }
}
