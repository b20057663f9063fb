namespace GameLogic.Net;

/// <summary>Another player in the room, as the server last told of them; the place changes in place as they move.</summary>
public sealed record RemotePlayer(int Id, string Name, float X, float Y)
{
    public float X { get; set; } = X;

    public float Y { get; set; } = Y;
}
