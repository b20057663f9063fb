using Microsoft.Win32.SafeHandles;

namespace Tidepool.Engine.Assets;

/// <summary>The data section of an open bundle: in memory, or read from its file on demand. Reads are thread-safe.</summary>
internal abstract class BundleData : IDisposable
{
    public abstract long Length { get; }

    /// <summary>Whether reads are copies from memory rather than file reads.</summary>
    public virtual bool IsInMemory => false;

    /// <summary>A fresh copy of <paramref name="length"/> bytes at <paramref name="offset"/> from the data section's start.</summary>
    public abstract byte[] Read(long offset, int length);

    public virtual void Dispose()
    {
    }

    /// <summary>The section starting at <paramref name="start"/> of a bundle held in memory.</summary>
    public static BundleData InMemory(byte[] bundle, int start) => new Memory(bundle, start);

    /// <summary>The section starting at <paramref name="start"/> of a bundle file; the handle stays open until disposed.</summary>
    public static BundleData InFile(SafeFileHandle file, long start, long fileLength) => new FileSection(file, start, fileLength - start);

    private sealed class Memory(byte[] bundle, int start) : BundleData
    {
        public override long Length => bundle.Length - start;

        public override bool IsInMemory => true;

        public override byte[] Read(long offset, int length) => bundle.AsSpan(start + (int)offset, length).ToArray();
    }

    private sealed class FileSection(SafeFileHandle file, long start, long length) : BundleData
    {
        public override long Length => length;

        public override byte[] Read(long offset, int count)
        {
            var bytes = new byte[count];
            var done = 0;
            while (done < count)
            {
                var read = RandomAccess.Read(file, bytes.AsSpan(done), start + offset + done);
                if (read == 0)
                {
                    throw new IOException($"the file ended {count - done} bytes early; did it change while open?");
                }
                done += read;
            }
            return bytes;
        }

        public override void Dispose() => file.Dispose();
    }
}
