namespace Tidepool.DevServer.Content;

/// <summary>How the content server misbehaves for the paths a fault is set on.</summary>
public enum ContentFault
{
    /// <summary>Serve the file normally.</summary>
    None,

    /// <summary>Answer with status 500.</summary>
    ServerError,

    /// <summary>Close the connection at once, before any response.</summary>
    RefuseConnection,

    /// <summary>Wait <see cref="ContentServer.FaultDelay"/> before serving (given up when the client aborts).</summary>
    Delay,

    /// <summary>Announce the full length, send the first half of the body, then close the connection.</summary>
    CutShort,

    /// <summary>Announce the full length, send all of the body but its last byte, then close the connection.</summary>
    LastByteMissing,

    /// <summary>Announce the full length, send the first half of the body, then send nothing more until the client gives up.</summary>
    StallHalfway,

    /// <summary>Send the body at <see cref="ContentServer.ThrottleRate"/> bytes per second, in small pieces, as a slow link does.</summary>
    Throttle,

    /// <summary>Send a body of the right length whose every byte is inverted.</summary>
    WrongBytes,

    /// <summary>Answer with status 404 although the file exists.</summary>
    NotFound,

    /// <summary>Answer a range request with status 200 and the whole file.</summary>
    IgnoreRanges,
}
