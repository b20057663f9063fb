using System.Security.Cryptography;

namespace Tidepool.Engine.Web;

/// <summary>
/// Where a response body goes as it arrives: into memory, or into a file when the caller asked for one,
/// with its MD5 computed on the way when asked for.
/// </summary>
internal sealed class BodySink : IDisposable
{
    // A lying or huge Content-Length must not reserve memory up front beyond this.
    private const long MaxPresizedBody = 16 * 1024 * 1024;

    private readonly string? _filePath;
    private readonly IncrementalHash? _md5;
    private readonly MemoryStream? _memory;
    private readonly FileStream? _file;
    private bool _finished;

    /// <param name="options">Where the body goes and whether it is hashed.</param>
    /// <param name="length">The announced length, if any.</param>
    public BodySink(BodyOptions options, long? length)
    {
        _filePath = options.FilePath;
        _md5 = options.ComputeMd5 ? IncrementalHash.CreateHash(HashAlgorithmName.MD5) : null;
        if (_filePath is null)
        {
            _memory = new MemoryStream(length is long known && known <= MaxPresizedBody ? (int)known : 0);
            return;
        }
        _file = OpenFile(_filePath);
    }

    // Creates (or empties) the target file, making its folder first.
    private static FileStream OpenFile(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    public void Write(ReadOnlySpan<byte> chunk)
    {
        Store(chunk);
        Hash(chunk);
    }

    /// <summary>Keeps the bytes: in the file, or in memory.</summary>
    public void Store(ReadOnlySpan<byte> chunk)
    {
        if (_file is not null)
        {
            _file.Write(chunk);
        }
        else
        {
            _memory!.Write(chunk);
        }
    }

    /// <summary>Adds the bytes to the digest, when one was asked for.</summary>
    public void Hash(ReadOnlySpan<byte> chunk) => _md5?.AppendData(chunk);

    /// <summary>The body in memory (empty when it went to a file) and its MD5 as lower-case hex, if asked for.</summary>
    public (byte[] Data, string? Md5) Finish()
    {
        _finished = true;
        _file?.Dispose();
        var md5 = _md5 is null ? null : Convert.ToHexStringLower(_md5.GetHashAndReset());
        return (_memory is null ? [] : WholeBuffer(_memory), md5);
    }

    /// <summary>Closes the sink; a file left unfinished by a failed transfer is removed.</summary>
    public void Dispose()
    {
        _md5?.Dispose();
        _file?.Dispose();
        if (!_finished && _filePath is not null)
        {
            DeleteQuietly(_filePath);
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // Nothing more can be done about a file that cannot be removed.
        }
    }

    // Hands over the stream's own array when it is filled exactly, which it is when the length was announced.
    private static byte[] WholeBuffer(MemoryStream body)
    {
        if (body.TryGetBuffer(out var segment) && segment.Offset == 0 && segment.Count == segment.Array!.Length)
        {
            return segment.Array;
        }
        return body.ToArray();
    }
}
