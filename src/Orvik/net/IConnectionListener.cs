namespace Orvik;

/// <summary>Told of every completed incoming packet, on the main thread.</summary>
public interface IConnectionListener<PacketType>
{
    /// <param name="state">The object given when the listener was added.</param>
    void PacketReceived(PacketType p, object? state);
}
