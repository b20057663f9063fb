using Tidepool.Engine.Render;

namespace Tidepool.Engine.UI;

/// <summary>A sprite, or a plain colour when there is none, over the object's rectangle; optionally only a filled part.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How much of a filled image shows, from 0 (nothing) to 1 (all).</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Start;

    protected internal override void Draw(IRenderer renderer, Rect screenRect, Canvas canvas)
    {
        var destination = screenRect;
        var source = Sprite?.Rect ?? default;
        if (Type == ImageType.Filled)
        {
            var amount = Math.Clamp(FillAmount, 0f, 1f);
            if (amount <= 0)
            {
                return;
            }
            destination = FilledPart(destination, amount);
            source = FilledPart(source, amount);
        }
        if (Sprite is null)
        {
            renderer.FillRect(destination, DrawColor);
        }
        else
        {
            renderer.DrawTexture(Sprite.Texture, source, destination, DrawColor);
        }
    }

    /// <summary>The part of a rectangle (y down) that shows at this fill amount.</summary>
    private Rect FilledPart(Rect whole, float amount)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            var width = whole.Width * amount;
            var x = FillOrigin == FillOrigin.Start ? whole.X : whole.Right - width;
            return whole with { X = x, Width = width };
        }
        var height = whole.Height * amount;
        var y = FillOrigin == FillOrigin.Start ? whole.Bottom - height : whole.Y;
        return whole with { Y = y, Height = height };
    }
}
