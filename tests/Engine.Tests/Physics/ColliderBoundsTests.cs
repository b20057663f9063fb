/*
 * Checks the world-space bounds that box and sphere colliders derive from their own centre and
 * size and the transforms above them. Each test sets up one collider, works out the expected box
 * by hand and then probes it with points or boxes close to its faces.
 */
using System.Numerics;
using Tidepool.Engine.Physics;

namespace Tidepool.Engine.Tests.Physics;

public class ColliderBoundsTests
{
    [Fact]
    public void A_box_under_a_moved_turned_and_scaled_parent_has_the_world_box_around_its_corners()
    {
        using var player = TestPlayers.Stepped();
        var holder = player.CreateObject("holder").Transform;
        holder.LocalPosition = new Vector3(10, 0, 0);
        holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        holder.LocalScale = new Vector3(2, 2, 2);
        var box = player.CreateObject("crate", holder).AddComponent<BoxCollider>();
        (box.Center, box.Size) = (new Vector3(1, 0, 0), new Vector3(1, 2, 3));

        var bounds = box.Bounds;

        // The centre lies 2 units along the turned x axis (world -z); the box's x and z swap and double.
        AssertNear(new Vector3(10, 0, -2), bounds.Center);
        // The local size (1, 2, 3) doubles to (2, 4, 6), and the quarter turn about y swaps x and
        // z.
        AssertNear(new Vector3(6, 4, 2), bounds.Size);
        // The box spans x 7 to 13, y -2 to 2 and z -3 to -1. This point is just inside, and the
        // next is 0.1 past the x face.
        Assert.True(bounds.Contains(new Vector3(12.9f, 1.9f, -2.9f)));
        Assert.False(bounds.Contains(new Vector3(13.1f, 0, -2)));
    }

    [Fact]
    public void A_sphere_stays_round_with_its_objects_largest_scale()
    {
        using var player = TestPlayers.Stepped();
        var ball = player.CreateObject("ball").AddComponent<SphereCollider>();
        ball.Transform.LocalPosition = new Vector3(0, 5, 0);
        // The largest scale counts by magnitude, so -3 gives a radius of 0.5 * 3 = 1.5. The centre
        // keeps the sign: 5 + 1 * -3 = 2.
        ball.Transform.LocalScale = new Vector3(1, -3, 2);
        (ball.Center, ball.Radius) = (new Vector3(0, 1, 0), 0.5f);

        Assert.Equal(1.5f, ball.WorldRadius);
        AssertNear(new Vector3(0, 2, 0), ball.Bounds.Center);
        Assert.Equal(new Vector3(3), ball.Bounds.Size);
        // The sphere's box covers y from 0.5 to 3.5. A box at the origin still meets it, and one a
        // unit lower does not.
        Assert.True(ball.Bounds.Intersects(new Bounds(new Vector3(0, 0, 0), new Vector3(1, 1, 1))));
        Assert.False(ball.Bounds.Intersects(new Bounds(new Vector3(0, -1, 0), new Vector3(1, 1, 1))));
    }

    /// <summary>
    /// A quarter turn built from MathF.PI is not exact, so positions are compared by distance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
