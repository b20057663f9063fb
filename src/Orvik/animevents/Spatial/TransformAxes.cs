using System.Numerics;
using Tidepool.Engine;

namespace Orvik;

/// <summary>An object's axes in the world (forward is its +z, right +x, up +y), and turning to look at a point.</summary>
internal static class TransformAxes
{
    public static Vector3 Forward(Transform transform) => Vector3.Transform(Vector3.UnitZ, transform.Rotation);

    public static Vector3 Right(Transform transform) => Vector3.Transform(Vector3.UnitX, transform.Rotation);

    public static Vector3 Up(Transform transform) => Vector3.Transform(Vector3.UnitY, transform.Rotation);

    /// <summary>The rotation whose forward points along <paramref name="direction"/>, upright by world up; identity for no direction.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-10f)
        {
            return Quaternion.Identity;
        }
        var z = Vector3.Normalize(direction);
        var side = Vector3.Cross(Vector3.UnitY, z);
        var x = side.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(side);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
