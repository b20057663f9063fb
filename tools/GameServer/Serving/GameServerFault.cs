namespace Tidepool.GameServer.Serving;

/// <summary>How the server misbehaves for the connections it accepts from the moment a fault is set. Faults that
/// end a session strike right after the server has answered the player's hello.</summary>
public enum GameServerFault
{
    None,

    /// <summary>Accepts the connection and never sends the key message, nor anything else.</summary>
    NoKey,

    /// <summary>Sends the key message and then never answers.</summary>
    NeverAnswer,

    /// <summary>Sends the key message as two messages, split at <see cref="SampleGameServer.SplitKeyAt"/>.</summary>
    SplitKey,

    /// <summary>Sends every packet in messages of <see cref="SampleGameServer.PieceSize"/> bytes.</summary>
    SpanMessages,

    /// <summary>Sends its answer to the hello and a time packet in one message.</summary>
    TwoPacketsInOneMessage,

    /// <summary>Closes with status 1000.</summary>
    CloseNormally,

    /// <summary>Drops the connection without a close message (the client sees 1006) at the first packet after the hello.</summary>
    Drop,

    /// <summary>Closes with the application status <see cref="SampleGameServer.ApplicationCloseCode"/>.</summary>
    CloseWithApplicationCode,

    /// <summary>Sends a packet whose size field is smaller than a packet head.</summary>
    Malformed,

    /// <summary>Sends the first half of a packet, then closes with status 1000.</summary>
    Truncated,

    /// <summary>Sends a packet head announcing nearly 4 GiB.</summary>
    Oversized,
}
