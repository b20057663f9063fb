namespace GameLogic.Net;

/// <summary>Another player in the room, as the server last told of them.</summary>
public sealed record RemotePlayer(int Id, string Name, float X, float Y);
