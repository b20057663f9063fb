/*
 * Walks a packet body from front to back: each read goes through Take, which checks the bounds and
 * moves the one offset on, so calls must come in the order the fields were written.
 */
using System.Buffers.Binary;
using System.Text;

namespace GameLogic.Net;

/// <summary>Reads what <see cref="BodyWriter"/> wrote; a body that ends too soon throws <see cref="InvalidDataException"/>.</summary>
public ref struct BodyReader(byte[] body)
{
    private readonly ReadOnlySpan<byte> m_body = body;
    private int m_offset;

    public int Int() => BinaryPrimitives.ReadInt32BigEndian(Take(4));

    public long Long() => BinaryPrimitives.ReadInt64BigEndian(Take(8));

    public float Float() => BitConverter.Int32BitsToSingle(Int());

    /// <summary>
    /// The inner Take consumes the 2-byte count before the outer one takes that many bytes; a count
    /// of 0 gives an empty string.
    /// </summary>
    public string String() => Encoding.UTF8.GetString(Take(BinaryPrimitives.ReadUInt16BigEndian(Take(2))));

    private ReadOnlySpan<byte> Take(int count)
    {
        if (m_offset + count > m_body.Length)
        {
            throw new InvalidDataException($"a packet body of {m_body.Length} bytes ends before byte {m_offset + count}");
        }
        var taken = m_body.Slice(m_offset, count);
        m_offset += count;
        return taken;
    }
}
