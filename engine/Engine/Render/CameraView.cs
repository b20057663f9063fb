using System.Numerics;

namespace Tidepool.Engine.Render;

/// <summary>
/// A perspective view of the world: where the eye is, the point it looks at, which way is up, and the vertical
/// field of view in degrees. The world is right-handed with Y up, as in the GL.
/// </summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView)
{
    /// <summary>Nearest and farthest distances drawn, the same as the windowed back end's.</summary>
    public const float NearPlane = 0.01f;
    public const float FarPlane = 1000f;

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Target, Up);

    public Matrix4x4 ProjectionFor(Vector2 screenSize) =>
        Matrix4x4.CreatePerspectiveFieldOfView(float.DegreesToRadians(FieldOfView), screenSize.X / screenSize.Y, NearPlane, FarPlane);

    /// <summary>
    /// Where a world point lands on a screen of the given pixel size (y down), with its distance in front of the
    /// eye as z; z is negative for points behind it.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 point, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), ViewMatrix * ProjectionFor(screenSize));
        var x = ((clip.X / clip.W) + 1f) * 0.5f * screenSize.X;
        var y = (1f - (clip.Y / clip.W)) * 0.5f * screenSize.Y;
        return new Vector3(x, y, clip.W);
    }
}
