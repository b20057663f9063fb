/*
 * Builds a packet body by appending each field to one in-memory stream, returning the same writer
 * so that calls chain. Fields carry no tags or padding, so BodyReader has to read the same types
 * in the same order.
 */
using System.Buffers.Binary;
using System.Text;

namespace GameLogic.Net;

/// <summary>Writes a packet body: big-endian numbers and strings as a 2-byte byte count and UTF-8.</summary>
public sealed class BodyWriter
{
    private readonly MemoryStream m_bytes = new();

    public BodyWriter Int(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        m_bytes.Write(bytes);
        return this;
    }

    public BodyWriter Long(long value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64BigEndian(bytes, value);
        m_bytes.Write(bytes);
        return this;
    }

    /// <summary>
    /// Goes out as the float's raw bits, so the exact value survives: 1.0f becomes the bytes 3F 80
    /// 00 00.
    /// </summary>
    public BodyWriter Float(float value) => Int(BitConverter.SingleToInt32Bits(value));

    /// <exception cref="ArgumentException">More than 65535 bytes of UTF-8.</exception>
    public BodyWriter String(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        // Counts UTF-8 bytes, not characters, since the prefix is 2 bytes wide. Checked before
        // anything is written, so a refused text leaves the body as it was.
        if (bytes.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"a text of {bytes.Length} bytes does not fit a packet field", nameof(value));
        }
        Span<byte> length = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(length, (ushort)bytes.Length);
        m_bytes.Write(length);
        m_bytes.Write(bytes);
        return this;
    }

    public byte[] ToArray() => m_bytes.ToArray();
}
