using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Render;

namespace Orvik;

/// <summary>
/// The part of the picture the glow can reach: the screen bounds of the glowing objects' shapes, widened by how far
/// the blur spreads, from 0 to 1 on each axis. The whole picture when an object has no shape or lies partly behind
/// the camera. Passes drawn only over this part give the same picture, since the mask is empty everywhere else.
/// </summary>
internal static class GlowRegion
{
    private static readonly Rect s_whole = new(0, 0, 1, 1);

    /// <param name="spread">How far the blur spreads, in mask texels.</param>
    public static Rect Of(IReadOnlyList<ScreenEffect> effects, Camera camera, Vector2 screen, Vector2 maskSize, float spread)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (effect.SceneObject.GetComponent<ShapeRenderer>() is not { IsActiveAndEnabled: true } shape)
            {
                return s_whole;
            }
            var toWorld = shape.LocalToWorld;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                var point = camera.WorldToScreenPoint(Vector3.Transform(local, toWorld));
                if (point.Z <= CameraView.NearPlane)
                {
                    return s_whole;
                }
                left = MathF.Min(left, point.X / screen.X);
                right = MathF.Max(right, point.X / screen.X);
                top = MathF.Min(top, point.Y / screen.Y);
                bottom = MathF.Max(bottom, point.Y / screen.Y);
            }
        }
        if (left > right)
        {
            return new Rect(0, 0, 0, 0);
        }
        var marginX = spread / maskSize.X;
        var marginY = spread / maskSize.Y;
        left = Math.Clamp(left - marginX, 0, 1);
        top = Math.Clamp(top - marginY, 0, 1);
        right = Math.Clamp(right + marginX, 0, 1);
        bottom = Math.Clamp(bottom + marginY, 0, 1);
        return new Rect(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }
}
