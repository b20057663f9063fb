namespace Tidepool.Engine.Render;

/// <summary>A named picture cut from a texture: a pixel rectangle within it, y pointing down from the top row.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
        {
            throw new ArgumentException($"Sprite {name}: {rect} does not lie within the {texture.Width}x{texture.Height} texture {texture.Name}.");
        }
        Name = name;
        Texture = texture;
        Rect = rect;
    }

    /// <summary>A sprite showing the whole texture, named after it.</summary>
    public Sprite(Texture texture)
        : this(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height))
    {
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Where the sprite lies in its texture, in pixels.</summary>
    public Rect Rect { get; }

    public override string ToString() => Name;
}
