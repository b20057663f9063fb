using System.Numerics;

namespace Tidepool.Engine.Physics;

/// <summary>A box in the object's own space, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The box's middle in the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box's whole size in the object's own space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds
    {
        get
        {
            var toWorld = Transform.LocalToWorld;
            var centre = Vector3.Transform(Center, toWorld);
            var half = Size / 2;
            // Each world axis spans the absolute sum of the box's turned and scaled half axes along it.
            var extents = new Vector3(
                (MathF.Abs(toWorld.M11 * half.X) + MathF.Abs(toWorld.M21 * half.Y) + MathF.Abs(toWorld.M31 * half.Z)),
                (MathF.Abs(toWorld.M12 * half.X) + MathF.Abs(toWorld.M22 * half.Y) + MathF.Abs(toWorld.M32 * half.Z)),
                (MathF.Abs(toWorld.M13 * half.X) + MathF.Abs(toWorld.M23 * half.Y) + MathF.Abs(toWorld.M33 * half.Z)));
            return new Bounds(centre, extents * 2);
        }
    }
}
