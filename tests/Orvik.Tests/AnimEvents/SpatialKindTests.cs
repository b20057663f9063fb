/*
 * Checks the events that depend on where things stand: the hit test with its shapes, centre and
 * mount, and the move. Events are built in code and started directly on an object of a bare
 * player, with no emitter or animator between. A hit test takes its candidates from one object
 * list and adds those inside the shape to another, so tests count the second list. Only the move
 * needs frames to run, since it is spread over time.
 */
using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Physics;

namespace Tidepool.Orvik.Tests.AnimEvents;

public class SpatialKindTests
{
    // Attacker at the origin facing +z; each row: shape, angle, radius, box size, target, hit.
    [Theory]
    [InlineData(HitDetectEvent.DamageShape.Fan, 90f, 5f, 0f, 0f, 0f, 44f, 3f, 0f, true)]
    [InlineData(HitDetectEvent.DamageShape.Fan, 90f, 5f, 0f, 0f, 0f, 46f, 3f, 0f, false)]
    [InlineData(HitDetectEvent.DamageShape.Fan, 360f, 5f, 0f, 0f, 0f, 180f, 4.9f, 50f, true)]
    [InlineData(HitDetectEvent.DamageShape.Fan, 360f, 5f, 0f, 0f, 0f, 180f, 5.1f, 0f, false)]
    [InlineData(HitDetectEvent.DamageShape.Fan, 0f, 5f, 0f, 0f, 0f, 0f, 1f, 0f, false)]
    [InlineData(HitDetectEvent.DamageShape.Line, 0f, 0f, 2f, 0f, 4f, 0f, 3f, 9f, true)]
    [InlineData(HitDetectEvent.DamageShape.Line, 0f, 0f, 2f, 0f, 4f, 180f, 1f, 0f, false)]
    [InlineData(HitDetectEvent.DamageShape.Line, 0f, 0f, 2f, 0f, 4f, 30f, 3f, 0f, false)]
    [InlineData(HitDetectEvent.DamageShape.Box, 0f, 0f, 2f, 2f, 4f, 0f, 1.5f, 0.9f, true)]
    [InlineData(HitDetectEvent.DamageShape.Box, 0f, 0f, 2f, 2f, 4f, 0f, 1.5f, 1.1f, false)]
    [InlineData(HitDetectEvent.DamageShape.Sphere, 0f, 2f, 0f, 0f, 0f, 0f, 1f, 1.5f, true)]
    [InlineData(HitDetectEvent.DamageShape.Sphere, 0f, 2f, 0f, 0f, 0f, 0f, 1.5f, 1.5f, false)]
    [InlineData(HitDetectEvent.DamageShape.Point, 0f, 9f, 9f, 9f, 9f, 0f, 0.1f, 0f, false)]
    public void A_hit_test_finds_the_targets_inside_its_shape(
        HitDetectEvent.DamageShape shape, float angle, float radius, float boxX, float boxY, float boxZ, float bearing, float distance, float height, bool hit)
    {
        using var player = new Player(new() { TimeSource = new SteppedTimeSource(), Console = TextWriter.Null });
        var attacker = player.CreateObject("Hero");
        var radians = bearing * MathF.PI / 180f;
        var target = player.CreateObject("Crate");
        // The bearing turns from +z towards +x, so 0 degrees at distance 3 is (0, h, 3) and 90
        // degrees is (3, h, 0).
        target.Transform.Position = new Vector3(MathF.Sin(radians) * distance, height, MathF.Cos(radians) * distance);
        var test = new HitDetectEvent { space = 0, damageShape = shape, angle = angle, radius = radius, boxSize = new Vector3(boxX, boxY, boxZ), from = new VarSceneObjects(), to = new VarSceneObjects() };
        test.from.Add(target);
        // The angle and box sizes are full extents, halved to each side: a 90 degree fan takes a
        // bearing of 44 but not 46, and a box 2 high takes a height of 0.9 but not 1.1. Fan and
        // line ignore height, while the sphere counts it: (1, 1.5) is about 1.80 away and inside
        // radius 2, (1.5, 1.5) is about 2.12 and outside. For the line, bearing 30 at distance 3
        // is 1.5 to the side, beyond half the width of 2.
        test.Start(attacker);
        Assert.Equal(hit ? 1 : 0, test.to.Count());
    }

    [Fact]
    public void A_target_at_the_centre_counts_as_ninety_degrees_off_and_box_and_sphere_centre_on_the_collider()
    {
        using var player = new Player(new() { TimeSource = new SteppedTimeSource(), Console = TextWriter.Null });
        var attacker = player.CreateObject("Hero");
        var fan = new HitDetectEvent { space = 0, angle = 170, radius = 3 };
        fan.Start(attacker);
        // Half of 170 is 85, short of the ninety degrees given to a target with no direction; half
        // of 181 is 90.5 and just covers it.
        Assert.False(fan.DetectRange(attacker.Transform, Vector3.Zero));
        Assert.True(new HitDetectEvent { space = 0, angle = 181, radius = 3 }.DetectRange(attacker.Transform, Vector3.Zero));

        var collider = attacker.AddComponent<SphereCollider>();
        // The attacker stays at the origin, so a centre at z = 2 can only come from the collider's
        // offset.
        collider.Center = new Vector3(0, 0, 2);
        var sphere = new HitDetectEvent { space = 0, damageShape = HitDetectEvent.DamageShape.Sphere, radius = 1, from = new(), to = new() };
        sphere.Start(attacker);
        Assert.Equal(new Vector3(0, 0, 2), sphere.center);
        Assert.Equal(1f, sphere.GetRange());
    }

    [Fact]
    public void A_hit_test_at_a_mount_uses_the_mounts_place_and_facing()
    {
        using var player = new Player(new() { TimeSource = new SteppedTimeSource(), Console = TextWriter.Null });
        var attacker = player.CreateObject("Hero");
        var hand = player.CreateObject("Hand", attacker.Transform);
        hand.Transform.LocalPosition = new Vector3(10, 0, 0);
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var ahead = player.CreateObject("Ahead");
        // The target is 1 unit from the hand, inside the radius of 1.5, but about 10 from the
        // attacker, so a test centred on the attacker would miss it.
        ahead.Transform.Position = new Vector3(10, 0, 1);
        var test = new HitDetectEvent { space = 2, mount = "Hand", damageShape = HitDetectEvent.DamageShape.Sphere, radius = 1.5f, from = new(), to = new() };
        test.from.Add(ahead);
        test.Start(attacker);
        Assert.Equal(1, test.to.Count());
        Assert.Equal(new Vector3(10, 0, 0), test.center);
    }

    [Fact]
    public void Move_by_in_world_space_moves_the_caller_by_the_amounts_z_only()
    {
        using var player = new Player(new() { TimeSource = new SteppedTimeSource(0.1), Console = TextWriter.Null });
        var hero = player.CreateObject("Hero");
        hero.Transform.Position = new Vector3(1, 0, 0);
        new MoveByEvent { space = MoveByEvent.Space.World, amount = new Vector3(5, 0, 2), duration = 0.5f, ease = EasingCurve.EaseType.Linear }.Start(hero);
        // Ten steps of 0.1 are one second, twice the move's duration, so the object has come to
        // rest. From (1, 0, 0) the amount (5, 0, 2) adds only its z.
        player.RunFrames(10);
        Assert.Equal(new Vector3(1, 0, 2), hero.Transform.Position);
    }
}
