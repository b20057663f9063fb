/*
 * Records the mix to a WAV file while the player runs. The constructor creates the folder and
 * file, fills in the fixed header fields and writes a header for zero bytes of sound. Each Write
 * converts its floats to 16-bit samples, puts them after those already stored, and then rewrites
 * the header with the new sizes. The running byte count links these steps, as it gives both the
 * next write offset and the size in the header.
 */
using System.Buffers.Binary;

namespace Tidepool.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit PCM stereo WAV file. The header's sizes are put right on every write, so the file
/// reads as a whole WAV however the program ends.
/// </summary>
public sealed class WavFileOutput : IAudioOutput
{
    private const int HeaderSize = 44;

    private readonly FileStream _file;
    private readonly byte[] _header = new byte[HeaderSize];
    private byte[] _buffer = new byte[4096];
    /// <summary>
    /// Sound bytes written so far, without the header. It is a long because the file may outgrow
    /// what the header can state.
    /// </summary>
    private long _dataBytes;

    public WavFileOutput(string path, int sampleRate)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        "RIFF"u8.CopyTo(_header);
        "WAVEfmt "u8.CopyTo(_header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(_header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(_header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(_header.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(_header.AsSpan(24), sampleRate);
        // Bytes per second: a frame is two channels of two bytes, so 44,100 frames take 176,400
        // bytes.
        BinaryPrimitives.WriteInt32LittleEndian(_header.AsSpan(28), sampleRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(_header.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(_header.AsSpan(34), 16);
        "data"u8.CopyTo(_header.AsSpan(36));
        WriteHeader();
    }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        if (stereoFrames.Length == 0)
        {
            return;
        }
        var bytes = stereoFrames.Length * 2;
        if (_buffer.Length < bytes)
        {
            _buffer = new byte[Math.Max(bytes, _buffer.Length * 2)];
        }
        for (var i = 0; i < stereoFrames.Length; i++)
        {
            // Clamping first keeps the cast within range: 1 becomes 32767, -1 becomes -32767, and
            // louder input is cut to those limits.
            var sample = (short)Math.Round(Math.Clamp(stereoFrames[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(i * 2), sample);
        }
        // The last header write left the file position just after the header, so without this seek
        // new samples would overwrite the first ones.
        _file.Seek(HeaderSize + _dataBytes, SeekOrigin.Begin);
        _file.Write(_buffer, 0, bytes);
        _dataBytes += bytes;
        WriteHeader();
    }

    public void Dispose() => _file.Dispose();

    private void WriteHeader()
    {
        // The cap leaves room for the addition below, which would otherwise overflow. The RIFF
        // size leaves out its own first 8 bytes: 4,096 bytes of sound give 4,132.
        var data = (int)Math.Min(_dataBytes, int.MaxValue - HeaderSize);
        BinaryPrimitives.WriteInt32LittleEndian(_header.AsSpan(4), data + HeaderSize - 8);
        BinaryPrimitives.WriteInt32LittleEndian(_header.AsSpan(40), data);
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(_header);
        _file.Flush();
    }
}
