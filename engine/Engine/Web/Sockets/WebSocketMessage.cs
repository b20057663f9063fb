using System.Text;

namespace Tidepool.Engine.Web.Sockets;

/// <summary>
/// One received message, whole. The socket reuses this object and its buffer for the next message: read it
/// during the <see cref="WebSocketClient.MessageReceived"/> call and copy what must be kept.
/// </summary>
public sealed class WebSocketMessage
{
    internal WebSocketMessage(int capacity) => Buffer = new byte[capacity];

    /// <summary>The message's bytes are the first <see cref="Count"/> bytes of this buffer.</summary>
    public byte[] Buffer { get; private set; }

    public int Count { get; internal set; }

    public bool IsBinary { get; internal set; }

    public bool IsText => !IsBinary;

    public ReadOnlySpan<byte> Bytes => Buffer.AsSpan(0, Count);

    /// <summary>The bytes read as UTF-8 (made on each call).</summary>
    public string Text => Encoding.UTF8.GetString(Buffer, 0, Count);

    /// <summary>Makes room for at least <paramref name="needed"/> bytes, keeping the first <see cref="Count"/>.</summary>
    internal void EnsureCapacity(int needed)
    {
        if (needed <= Buffer.Length)
        {
            return;
        }
        var grown = new byte[Math.Max(needed, (int)Math.Min(Array.MaxLength, Buffer.Length * 2L))];
        Buffer.AsSpan(0, Count).CopyTo(grown);
        Buffer = grown;
    }
}
