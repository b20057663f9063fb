using System.Numerics;

namespace Tidepool.Engine.Render;

/// <summary>
/// Draws the 3-D world as seen from its object, under the interface. The eye is the object's position; it looks
/// at <see cref="Target"/> when one is set, else along the object's -Z, with the object's Y as up. Each camera
/// clears the screen to <see cref="ClearColor"/> before drawing; cameras draw in the order they were enabled.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>The object looked at; null looks straight ahead.</summary>
    public Transform? Target { get; set; }

    public CameraView View
    {
        get
        {
            var rotation = Transform.Rotation;
            var position = Transform.Position;
            var target = Target?.Position ?? position + Vector3.Transform(-Vector3.UnitZ, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var forward = target - position;
            // Looking straight along the up direction leaves no way to tell up; the object's -Z stands in.
            if (Vector3.Cross(forward, up).LengthSquared() < 1e-8f * forward.LengthSquared())
            {
                up = Vector3.Transform(-Vector3.UnitZ, rotation);
            }
            return new CameraView(position, target, up, FieldOfView);
        }
    }

    /// <summary>Where a world point lands on the device screen, in pixels (y down), with its distance in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 point) => View.WorldToScreen(point, Player.Interface.ScreenSize);

    protected internal override void OnEnable() => Player.Rendering.Register(this);

    protected internal override void OnDisable() => Player.Rendering.Unregister(this);
}
