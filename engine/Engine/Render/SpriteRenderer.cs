using System.Numerics;

namespace Tidepool.Engine.Render;

/// <summary>
/// A sprite standing in the world at its object's place, in the object's XY plane and seen from both sides:
/// <see cref="PixelsPerUnit"/> of its pixels make one world unit, centred on the object.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Takes the unit square around the origin to the world: scaled to the sprite's size, then by the object's transform.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var size = Sprite is null || PixelsPerUnit <= 0 ? Vector2.Zero : new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) / PixelsPerUnit;
            return Matrix4x4.CreateScale(size.X, size.Y, 1f) * Transform.LocalToWorld;
        }
    }

    internal override void Draw(IRenderer renderer)
    {
        if (Sprite is not null)
        {
            renderer.DrawSprite(Sprite, LocalToWorld, Color);
        }
    }
}
