namespace Orvik;

/// <summary>
/// The game's packet: the connection makes one with the constructor without arguments for every incoming packet,
/// feeds it message bytes until it reports itself loaded, and sends what <see cref="Encode"/> gives.
/// </summary>
public abstract class PacketFormat
{
    /// <summary>Consumes bytes of an incoming message from <paramref name="offset"/>, at most <paramref name="available"/>
    /// of them and never beyond the end of this packet, since the rest belongs to the next one. May be called several
    /// times for one packet when it spans messages; throws for bytes that cannot be a packet.</summary>
    /// <returns>How many bytes were consumed.</returns>
    public abstract int Decode(byte[] bytes, int offset, int available);

    /// <summary>The packet's bytes as they go on the wire, before encipherment: the 4-byte size field, then the body.</summary>
    public abstract byte[] Encode();

    /// <summary>Whether the packet has been completely decoded.</summary>
    public abstract bool IsLoaded();
}
