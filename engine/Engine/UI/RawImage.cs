using Tidepool.Engine.Render;

namespace Tidepool.Engine.UI;

/// <summary>A texture, or the part of it that <see cref="UvRect"/> picks, stretched over the object's rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture to show, as fractions of its size from the top-left corner.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Draw(IRenderer renderer, Rect screenRect, Canvas canvas)
    {
        if (Texture is null)
        {
            renderer.FillRect(screenRect, DrawColor);
            return;
        }
        var source = new Rect(UvRect.X * Texture.Width, UvRect.Y * Texture.Height, UvRect.Width * Texture.Width, UvRect.Height * Texture.Height);
        renderer.DrawTexture(Texture, source, screenRect, DrawColor);
    }
}
