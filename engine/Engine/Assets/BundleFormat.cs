/*
 * Turns the raw bytes at the front of a bundle into a checked BundleContents, and rejects bad
 * input with a one-line BundleException that starts with the source. ReadHeader comes first, since
 * the table length it returns tells the caller how many bytes to hand to ReadContents.
 * ReadContents then walks the table strictly in order through a TocReader, building the entry list
 * and both name lookups in one pass. WriteString is the writing side's counterpart for
 * length-prefixed text. Nothing here holds state between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tidepool.Engine.Assets;

/// <summary>The bundle file layout (see docs/bundle-format.md): header, table of contents, data section.</summary>
internal static class BundleFormat
{
    public const int HeaderSize = 16;
    public const ushort Version = 1;
    public const int MaxNameBytes = ushort.MaxValue;

    /// <summary>"TPBUNDLE".</summary>
    public static ReadOnlySpan<byte> Magic => "TPBUNDLE"u8;

    /// <summary>
    /// Throws on malformed text instead of substituting replacement characters, so a damaged name
    /// cannot silently turn into a different one.
    /// </summary>
    public static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Checks the header; returns the length of the table of contents that follows it.</summary>
    public static uint ReadHeader(string source, ReadOnlySpan<byte> header, long fileLength)
    {
        // Both lengths are tested because the slices below need 16 bytes in the span, whatever the
        // file's size.
        if (fileLength < HeaderSize || header.Length < HeaderSize)
        {
            throw new BundleException($"{source}: not a bundle: {fileLength} bytes is shorter than the {HeaderSize}-byte header");
        }
        if (!header[..8].SequenceEqual(Magic))
        {
            throw new BundleException($"{source}: not a bundle: the file does not start with the bundle magic");
        }
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        if (version != Version)
        {
            throw new BundleException($"{source}: bundle format version {version} is not supported (this player reads version {Version})");
        }
        var tocLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        // The sum is done in long: as uint, a table length of 4294967295 plus 16 would wrap to 15
        // and pass.
        if (HeaderSize + (long)tocLength > fileLength)
        {
            throw new BundleException($"{source}: truncated: the table of contents needs {tocLength} bytes after the header, the file has {fileLength - HeaderSize}");
        }
        return tocLength;
    }

    /// <summary>Reads the table of contents and checks every entry against the data section's length.</summary>
    public static BundleContents ReadContents(string source, byte[] toc, long dataLength, Action<float>? progress = null)
    {
        var reader = new TocReader(source, toc);
        var name = reader.String("bundle name");
        // 23 is the smallest entry: 2 bytes of name length, 1 of kind, 8 of offset, 8 of length
        // and 4 of sub-asset count.
        var count = reader.Count("asset count", minimumBytesEach: 23);
        var entries = new List<BundleEntry>(count);
        var byName = new Dictionary<string, int>(count, StringComparer.OrdinalIgnoreCase);
        var byShortName = new Dictionary<string, int>(count, StringComparer.OrdinalIgnoreCase);
        var allNames = new string[count];
        for (var i = 0; i < count; i++)
        {
            var assetName = reader.String($"name of asset {i}");
            if (assetName.Length == 0)
            {
                throw new BundleException($"{source}: corrupt table of contents: asset {i} has an empty name");
            }
            // The index stored here must equal the entry's position in the list; that holds
            // because each pass either adds one entry or throws. Names differing only in case
            // count as duplicates.
            if (!byName.TryAdd(assetName, i))
            {
                throw new BundleException($"{source}: corrupt table of contents: two assets are named '{assetName}'");
            }
            byShortName.TryAdd(Bundle.ShortName(assetName), i);
            allNames[i] = assetName;
            var kindByte = reader.Byte($"kind of asset '{assetName}'");
            // A cast from byte to the enum accepts any value, so 0 or 11 would otherwise get
            // through.
            if (!Enum.IsDefined((AssetKind)kindByte))
            {
                throw new BundleException($"{source}: asset '{assetName}' has unknown kind {kindByte}");
            }
            var offset = reader.UInt64($"offset of asset '{assetName}'");
            var length = reader.UInt64($"length of asset '{assetName}'");
            // Testing the offset first keeps the unsigned subtraction from wrapping. With 100 data
            // bytes, offset 90 and length 20 fail as 20 > 10, while offset 100 with length 0
            // passes. The int limit lets Bundle.ReadBytes cast the length.
            if (length > int.MaxValue || offset > (ulong)dataLength || length > (ulong)dataLength - offset)
            {
                throw new BundleException($"{source}: asset '{assetName}' ({length} bytes at {offset}) runs past the end of the data section ({dataLength} bytes)");
            }
            var subCount = reader.Count($"sub-asset count of '{assetName}'", minimumBytesEach: 18);
            var subAssets = new SubAssetEntry[subCount];
            for (var s = 0; s < subCount; s++)
            {
                var subName = reader.String($"name of sub-asset {s} of '{assetName}'");
                var rect = new SubAssetEntry(subName, reader.Int32("sprite x"), reader.Int32("sprite y"), reader.Int32("sprite width"), reader.Int32("sprite height"));
                if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0)
                {
                    throw new BundleException($"{source}: sprite '{subName}' of '{assetName}' has an invalid rectangle {rect.X},{rect.Y} {rect.Width}x{rect.Height}");
                }
                subAssets[s] = rect;
            }
            entries.Add(new BundleEntry(assetName, (AssetKind)kindByte, (long)offset, (long)length, subAssets));
            // Dividing by count + 1 keeps progress below 1 while the scene list is still unread:
            // three assets report 0.25, 0.5 and 0.75.
            progress?.Invoke((i + 1f) / (count + 1f));
        }
        var sceneCount = reader.Count("scene count", minimumBytesEach: 2);
        var scenes = new List<string>(sceneCount);
        for (var i = 0; i < sceneCount; i++)
        {
            var path = reader.String($"scene path {i}");
            if (!byName.TryGetValue(path, out var scene) || entries[scene].Kind != AssetKind.Scene)
            {
                throw new BundleException($"{source}: corrupt table of contents: scene path '{path}' names no scene asset");
            }
            scenes.Add(path);
        }
        reader.ExpectEnd();
        return new BundleContents(name, entries, scenes, byName, byShortName, allNames);
    }

    /// <summary>
    /// Writes a two-byte length, then the UTF-8 bytes. The length is checked before anything is
    /// written, so a rejected text leaves the writer untouched.
    /// </summary>
    public static void WriteString(BinaryWriter writer, string text)
    {
        var bytes = StrictUtf8.GetBytes(text);
        if (bytes.Length > MaxNameBytes)
        {
            // Cutting at 40 is in range: a UTF-16 unit gives at most 3 bytes, so text this long
            // has over 21,000 units.
            throw new ArgumentException($"'{text[..40]}…' is longer than {MaxNameBytes} bytes in UTF-8");
        }
        writer.Write((ushort)bytes.Length);
        writer.Write(bytes);
    }
}
