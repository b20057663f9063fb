namespace GameLogic.Net;

/// <summary>What a sample game packet says; the byte after its size field.</summary>
public enum GameMessage : byte
{
    /// <summary>Client: its player name. Server: the player's id, in answer.</summary>
    Hello = 1,

    /// <summary>Either way: any bytes, answered with the same bytes (the client times the round trip with it).</summary>
    Echo = 2,

    /// <summary>Client: asks for the time. Server: its clock, in Unix milliseconds.</summary>
    Time = 3,

    /// <summary>Client: a room name. Server: the room's other players (id, name, x, y each).</summary>
    Join = 4,

    /// <summary>Client: its position. Server: another player's id and position.</summary>
    Position = 5,

    /// <summary>Client: leaves its room. Server: the id of a player who left the room.</summary>
    Leave = 6,

    /// <summary>Server: a player who joined the room (id, name).</summary>
    Joined = 7,

    /// <summary>Client: asks for a count of packets with a body size; the server sends them back to back, numbered.</summary>
    Flood = 8,

    /// <summary>Client: a chat line for its room. Server: another player's id and their line.</summary>
    Chat = 9,
}
