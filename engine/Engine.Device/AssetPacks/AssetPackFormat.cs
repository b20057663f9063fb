using System.Text;

namespace Tidepool.Engine.Device;

/// <summary>
/// Layout of a pack file, little-endian: the 8 ASCII bytes "TIDEPACK", a 32-bit version (1), a 32-bit
/// entry count, then per entry a 16-bit name length, the UTF-8 name, a 64-bit data offset and a 64-bit
/// data size. The entries' bytes follow the table back to back, in table order, and the last one ends
/// at the end of the file.
/// </summary>
internal static class AssetPackFormat
{
    public const int Version = 1;
    public const int HeaderSize = 16;

    // Name length, offset and size of an entry with a one-byte name.
    public const int SmallestTableEntry = 2 + 1 + 8 + 8;

    public const int TableEntryFixedSize = 2 + 8 + 8;

    public static ReadOnlySpan<byte> Magic => "TIDEPACK"u8;

    public static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
