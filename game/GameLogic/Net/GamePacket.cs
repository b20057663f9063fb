using System.Buffers.Binary;
using Orvik;

namespace GameLogic.Net;

/// <summary>
/// The sample game's packet: a 4-byte big-endian size (the whole packet's, its own 4 bytes included), the
/// message kind, then the body. A size outside 5 to <see cref="MAX_SIZE"/> is refused before anything of that
/// size is made.
/// </summary>
public sealed class GamePacket : PacketFormat
{
    public const int HEAD_SIZE = 5;
    public const int MAX_SIZE = 1024 * 1024;

    // Only a packet being read needs its head's bytes apart; one made to send has none.
    private byte[]? m_head;
    private int m_headBytes;
    private int m_bodyBytes;
    private byte[]? m_wire;

    public GamePacket()
    {
        Body = [];
    }

    public GamePacket(GameMessage kind, byte[] body)
    {
        Kind = kind;
        Body = body;
        m_headBytes = HEAD_SIZE;
        m_bodyBytes = body.Length;
    }

    /// <summary>
    /// A packet to send again and again with new contents: <see cref="Encode"/> writes into one array kept with it, so
    /// it may go to the connection only while the connection has no earlier send in flight (send a <see cref="Copy"/> then).
    /// </summary>
    public static GamePacket Reused(GameMessage kind, int bodySize)
    {
        var packet = new GamePacket(kind, new byte[bodySize]);
        packet.m_wire = new byte[packet.Size];
        return packet;
    }

    public GameMessage Kind { get; private set; }

    public byte[] Body { get; private set; }

    public int Size => HEAD_SIZE + Body.Length;

    public override int Decode(byte[] bytes, int offset, int available)
    {
        var consumed = 0;
        if (m_headBytes < HEAD_SIZE)
        {
            m_head ??= new byte[HEAD_SIZE];
            var taken = Math.Min(HEAD_SIZE - m_headBytes, available);
            Array.Copy(bytes, offset, m_head, m_headBytes, taken);
            m_headBytes += taken;
            consumed = taken;
            if (m_headBytes < HEAD_SIZE)
            {
                return consumed;
            }
            var size = BinaryPrimitives.ReadUInt32BigEndian(m_head);
            if (size is < HEAD_SIZE or > MAX_SIZE)
            {
                throw new InvalidDataException($"a packet size of {size} bytes (from {HEAD_SIZE} to {MAX_SIZE})");
            }
            Kind = (GameMessage)m_head[4];
            Body = size == HEAD_SIZE ? [] : new byte[size - HEAD_SIZE];
        }
        var bodyTaken = Math.Min(Body.Length - m_bodyBytes, available - consumed);
        Array.Copy(bytes, offset + consumed, Body, m_bodyBytes, bodyTaken);
        m_bodyBytes += bodyTaken;
        return consumed + bodyTaken;
    }

    /// <summary>A packet of the same kind and body, made to send once.</summary>
    public GamePacket Copy() => new(Kind, (byte[])Body.Clone());

    public override byte[] Encode()
    {
        var bytes = m_wire ?? new byte[Size];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, (uint)bytes.Length);
        bytes[4] = (byte)Kind;
        Body.CopyTo(bytes, HEAD_SIZE);
        return bytes;
    }

    public override bool IsLoaded() => m_headBytes == HEAD_SIZE && m_bodyBytes == Body.Length;
}
