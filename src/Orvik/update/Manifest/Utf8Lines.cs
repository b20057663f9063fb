using System.Buffers;
using System.Globalization;
using System.Text;

namespace Orvik;

/// <summary>
/// Lines of text encoded as UTF-8 into one pooled buffer, which goes to the stream whenever it fills and when
/// disposed. Lines end as the platform's text writers end them.
/// </summary>
internal sealed class Utf8Lines : IDisposable
{
    private readonly Stream m_stream;
    private byte[] m_buffer;
    private int m_used;

    public Utf8Lines(Stream stream, int bufferBytes)
    {
        m_stream = stream;
        m_buffer = ArrayPool<byte>.Shared.Rent(bufferBytes);
    }

    public void Append(ReadOnlySpan<char> text)
    {
        if (Encoding.UTF8.GetMaxByteCount(text.Length) > m_buffer.Length - m_used)
        {
            Flush();
            if (Encoding.UTF8.GetMaxByteCount(text.Length) > m_buffer.Length)
            {
                // Longer than the whole buffer: written as it is.
                m_stream.Write(Encoding.UTF8.GetBytes(text.ToArray()));
                return;
            }
        }
        m_used += Encoding.UTF8.GetBytes(text, m_buffer.AsSpan(m_used));
    }

    public void Append(int number)
    {
        Span<char> digits = stackalloc char[11];
        number.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        Append(digits[..written]);
    }

    public void EndLine() => Append(Environment.NewLine);

    public void Dispose()
    {
        Flush();
        ArrayPool<byte>.Shared.Return(m_buffer);
        m_buffer = [];
    }

    private void Flush()
    {
        m_stream.Write(m_buffer, 0, m_used);
        m_used = 0;
    }
}
