namespace Tidepool.Publish.Tree;

/// <summary>The sample server list: one game server, open, on loopback unless told where.</summary>
public static class SampleServerList
{
    /// <summary>Where the launcher runs the sample game server by default.</summary>
    public const string DefaultGameServerUrl = "ws://127.0.0.1:48000/";

    /// <summary>The list published when none is given and the tree has none yet.</summary>
    public static string Text => For(DefaultGameServerUrl);

    /// <summary>The list naming one open game server at <paramref name="gameServerUrl"/>.</summary>
    public static string For(string gameServerUrl) =>
        $$"""
        [
          { "id": 1, "name": "Local", "address": "{{gameServerUrl}}", "state": "open" }
        ]

        """;
}
