using System.Buffers.Binary;
using Tidepool.Engine.Assets;

namespace Tidepool.Publish.Bundles;

/// <summary>Checks that the sprite rectangles of a PNG texture lie inside the picture, whose size its header gives.</summary>
internal static class SpriteBounds
{
    private static ReadOnlySpan<byte> PngStart => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];

    /// <summary>The first sprite that does not fit, as a message; null when all fit or the picture is not a PNG.</summary>
    public static string? Check(byte[] picture, IReadOnlyList<SubAssetEntry> sprites)
    {
        if (sprites.Count == 0 || picture.Length < 24 || !picture.AsSpan(0, 16).SequenceEqual(PngStart))
        {
            return null;
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(picture.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(picture.AsSpan(20));
        foreach (var sprite in sprites)
        {
            if ((long)sprite.X + sprite.Width > width || (long)sprite.Y + sprite.Height > height)
            {
                return $"the sprite {sprite.Name} [{sprite.X}, {sprite.Y}, {sprite.Width}, {sprite.Height}] does not fit the {width}x{height} picture";
            }
        }
        return null;
    }
}
