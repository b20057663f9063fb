using Tidepool.Engine.Render;

namespace GameLogic.Arena;

/// <summary>The soft round pictures the slime and the finger marker are drawn with, made in memory.</summary>
internal static class BlobTextures
{
    private const int Size = 64;

    /// <summary>White, opaque inside and fading over its outer rim.</summary>
    public static Texture Blob() => Radial("slime-blob", d => Math.Clamp((1f - d) / 0.25f, 0f, 1f));

    /// <summary>White light falling off from the centre.</summary>
    public static Texture Glow() => Radial("finger-glow", d => MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 2f));

    private static Texture Radial(string name, Func<float, float> alphaAtDistance)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = ((x + 0.5f) / Size * 2) - 1;
                var dy = ((y + 0.5f) / Size * 2) - 1;
                var i = ((y * Size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(255 * alphaAtDistance(MathF.Sqrt((dx * dx) + (dy * dy))));
            }
        }
        return new Texture(name, Size, Size, pixels);
    }
}
