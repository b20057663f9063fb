/*
 * Opens a ZIP file, indexes it by entry name and hands out entry contents as byte arrays. Open
 * finds the end record in the file's tail, loads the central directory it points to and parses
 * that into the dictionary before an instance exists. Read and ReadRange then take an Entry from
 * that dictionary, locate its data through the local header and fetch the bytes by absolute
 * offset. The instance keeps no read position or cache, only the file handle, which must stay open
 * until the last read has finished.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tidepool.Engine.Device;

/// <summary>
/// The ZIP file under an application package, read through its central directory with positional reads, so
/// any number of threads read and inflate entries at once. Entries are stored or deflated; ZIP64 archives,
/// encrypted entries and other methods are refused when read.
/// </summary>
internal sealed class PackageArchive : IDisposable
{
    /// <summary>
    /// The signatures are the little-endian values of the on-disk markers: 0x04034b50 is stored as
    /// the bytes 50 4B 03 04.
    /// </summary>
    private const uint EndOfDirectorySignature = 0x06054b50;
    private const uint DirectoryEntrySignature = 0x02014b50;
    private const uint LocalHeaderSignature = 0x04034b50;
    /// <summary>
    /// The three sizes cover only the fixed part of each record; names, extra fields and comments
    /// of variable length follow it.
    /// </summary>
    private const int EndOfDirectorySize = 22;
    private const int DirectoryEntrySize = 46;
    private const int LocalHeaderSize = 30;
    /// <summary>
    /// The comment length is a 16-bit field, so the end record starts at most 22 + 65535 = 65557
    /// bytes before the end of the file.
    /// </summary>
    private const int MaxCommentSize = 0xFFFF;
    private const ushort Stored = 0;
    private const ushort Deflated = 8;
    /// <summary>
    /// Bit 0 of an entry's flags.
    /// </summary>
    private const ushort EncryptedFlag = 1;

    private readonly SafeFileHandle _file;

    private PackageArchive(SafeFileHandle file, Dictionary<string, Entry> entries)
    {
        _file = file;
        Entries = entries;
    }

    /// <summary>Every file entry by its full name; folder entries (names ending with '/') are left out.</summary>
    public IReadOnlyDictionary<string, Entry> Entries { get; }

    /// <exception cref="InvalidDataException">The file is not a ZIP archive or its directory is damaged.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static PackageArchive Open(string path)
    {
        var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // The new archive takes over the handle only when the directory parses; on any failure
        // nobody else holds it, so it is closed here.
        try
        {
            return new PackageArchive(file, ReadDirectory(file));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The entry's bytes, inflated.</summary>
    /// <exception cref="InvalidDataException">The entry is damaged or stored in a way this reader does not take.</exception>
    public byte[] Read(Entry entry)
    {
        var packed = new byte[entry.CompressedSize];
        // DataOffset runs before the data is fetched, so an encrypted entry is refused even if it
        // is empty. The method is checked only after the packed bytes are in memory.
        ReadExactly(DataOffset(entry), packed);
        return entry.Method switch
        {
            Stored when entry.CompressedSize == entry.Size => packed,
            Stored => throw new InvalidDataException("a stored entry's sizes differ"),
            Deflated => Inflate(packed, entry.Size),
            _ => throw new InvalidDataException($"the entry uses compression method {entry.Method}"),
        };
    }

    /// <summary>Whether the entry is stored uncompressed, so <see cref="ReadRange"/> can read parts of it.</summary>
    public static bool IsStored(Entry entry) => entry.Method == Stored && entry.CompressedSize == entry.Size && (entry.Flags & EncryptedFlag) == 0;

    /// <summary><paramref name="count"/> bytes of a stored entry from <paramref name="offset"/>, without reading the rest.</summary>
    /// <exception cref="InvalidDataException">The entry is damaged, not stored, or the range lies outside it.</exception>
    public byte[] ReadRange(Entry entry, long offset, int count)
    {
        if (!IsStored(entry))
        {
            throw new InvalidDataException("only an entry stored uncompressed can be read in parts");
        }
        // An empty range is allowed, even at offset == Size; it still reads the local header, so a
        // damaged entry throws.
        if (offset < 0 || count < 0 || offset + count > entry.Size)
        {
            throw new InvalidDataException($"{count} bytes at {offset} lie outside the entry's {entry.Size} bytes");
        }
        var bytes = new byte[count];
        ReadExactly(DataOffset(entry) + offset, bytes);
        return bytes;
    }

    public void Dispose() => _file.Dispose();

    /// <summary>
    /// Finds where the entry's data begins. The name and extra field lengths come from the local
    /// header, because its extra field may differ in length from the directory's copy. With a
    /// header at 100, an 8-byte name and a 4-byte extra field, the data starts at 100 + 30 + 8 + 4
    /// = 142.
    /// </summary>
    private long DataOffset(Entry entry)
    {
        if ((entry.Flags & EncryptedFlag) != 0)
        {
            throw new InvalidDataException("the entry is encrypted");
        }
        Span<byte> header = stackalloc byte[LocalHeaderSize];
        ReadExactly(entry.HeaderOffset, header);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeaderSignature)
        {
            throw new InvalidDataException("the entry's local header is missing");
        }
        return entry.HeaderOffset + LocalHeaderSize
            + BinaryPrimitives.ReadUInt16LittleEndian(header[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
    }

    private static byte[] Inflate(byte[] packed, long size)
    {
        var bytes = new byte[size];
        using var inflater = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        inflater.ReadExactly(bytes);
        // The buffer is full at this point, so one more readable byte proves that the data is
        // longer than the directory states.
        return inflater.Read(stackalloc byte[1]) == 0 ? bytes : throw new InvalidDataException("the entry inflates to more bytes than its header says");
    }

    private void ReadExactly(long offset, Span<byte> buffer)
    {
        while (buffer.Length > 0)
        {
            // One read may return fewer bytes than asked, so the loop goes on with the unfilled
            // rest; zero means end of file. An empty buffer returns without touching the file.
            var read = RandomAccess.Read(_file, buffer, offset);
            if (read == 0)
            {
                throw new InvalidDataException("the entry runs past the end of the file");
            }
            buffer = buffer[read..];
            offset += read;
        }
    }

    private static Dictionary<string, Entry> ReadDirectory(SafeFileHandle file)
    {
        var length = RandomAccess.GetLength(file);
        // A file shorter than the largest possible tail is read whole.
        var tailLength = (int)Math.Min(length, EndOfDirectorySize + MaxCommentSize);
        var tail = new byte[tailLength];
        if (RandomAccess.Read(file, tail, length - tailLength) != tailLength)
        {
            throw new InvalidDataException("the file changed while it was read");
        }
        var end = FindEndOfDirectory(tail);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(end + 10));
        var directorySize = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(end + 12));
        var directoryOffset = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(end + 16));
        // The largest field values are ZIP64 markers and are refused. The sum is made in long,
        // since in 32 bits 0xFFFFFFF0 + 0x20 would wrap to 0x10 and pass.
        if (count == 0xFFFF || directoryOffset == uint.MaxValue || directoryOffset + (long)directorySize > length)
        {
            throw new InvalidDataException("the central directory lies outside the file or needs ZIP64");
        }
        var directory = new byte[directorySize];
        if (RandomAccess.Read(file, directory, directoryOffset) != directorySize)
        {
            throw new InvalidDataException("the central directory is cut short");
        }
        return ReadEntries(directory, count, length);
    }

    private static int FindEndOfDirectory(byte[] tail)
    {
        // Searches backwards, so the match nearest the end wins. A tail under 22 bytes, such as
        // that of an empty file, skips the loop and throws.
        for (var at = tail.Length - EndOfDirectorySize; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at)) == EndOfDirectorySignature)
            {
                return at;
            }
        }
        throw new InvalidDataException("no end of central directory");
    }

    private static Dictionary<string, Entry> ReadEntries(ReadOnlySpan<byte> directory, int count, long fileLength)
    {
        var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            if (directory.Length - at < DirectoryEntrySize || BinaryPrimitives.ReadUInt32LittleEndian(directory[at..]) != DirectoryEntrySignature)
            {
                throw new InvalidDataException("a central directory entry is damaged");
            }
            var record = directory[at..];
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(record[28..]);
            // The record's full length, which leads to the next one: an 8-byte name, a 4-byte
            // extra field and no comment give 46 + 8 + 4 = 58.
            var recordLength = DirectoryEntrySize + nameLength
                + BinaryPrimitives.ReadUInt16LittleEndian(record[30..]) + BinaryPrimitives.ReadUInt16LittleEndian(record[32..]);
            if (record.Length < recordLength)
            {
                throw new InvalidDataException("a central directory entry is cut short");
            }
            var entry = new Entry(
                Name: Encoding.UTF8.GetString(record.Slice(DirectoryEntrySize, nameLength)),
                Flags: BinaryPrimitives.ReadUInt16LittleEndian(record[8..]),
                Method: BinaryPrimitives.ReadUInt16LittleEndian(record[10..]),
                CompressedSize: BinaryPrimitives.ReadUInt32LittleEndian(record[20..]),
                Size: BinaryPrimitives.ReadUInt32LittleEndian(record[24..]),
                HeaderOffset: BinaryPrimitives.ReadUInt32LittleEndian(record[42..]));
            // A coarse check that ignores the local header's length; data that still runs past the
            // end is caught by ReadExactly. The size limit keeps the inflated entry within one
            // array.
            if (entry.HeaderOffset + entry.CompressedSize > fileLength || entry.Size > Array.MaxLength)
            {
                throw new InvalidDataException($"the entry {entry.Name} lies outside the file or needs ZIP64");
            }
            if (!entry.Name.EndsWith('/'))
            {
                // When a name occurs twice, the later record replaces the earlier one.
                entries[entry.Name] = entry;
            }
            at += recordLength;
        }
        return entries;
    }

    /// <summary>One file of the archive as its central directory describes it.</summary>
    public sealed record Entry(string Name, ushort Flags, ushort Method, long CompressedSize, long Size, long HeaderOffset);
}
