using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Orvik;

/// <summary>The hash a report is known by: SHA-1 of the UTF-8 message followed by the stack trace, as 40 upper-case hexadecimal digits.</summary>
internal static class ReportHash
{
    public const int LENGTH = 40;

    /// <summary>Writes the hash into <paramref name="hex"/> (40 characters) without allocating.</summary>
    public static void Compute(string message, string stackTrace, Span<char> hex)
    {
        var size = Encoding.UTF8.GetByteCount(message) + Encoding.UTF8.GetByteCount(stackTrace);
        var buffer = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            var written = Encoding.UTF8.GetBytes(message, buffer);
            written += Encoding.UTF8.GetBytes(stackTrace, buffer.AsSpan(written));
            Span<byte> digest = stackalloc byte[SHA1.HashSizeInBytes];
            SHA1.HashData(buffer.AsSpan(0, written), digest);
            Convert.TryToHexString(digest, hex, out _);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
