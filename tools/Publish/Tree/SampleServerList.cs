namespace Tidepool.Publish.Tree;

/// <summary>The server list published when none is given and the tree has none yet: one game server on loopback.</summary>
public static class SampleServerList
{
    public const string Text =
        """
        [
          { "id": 1, "name": "Local", "address": "ws://127.0.0.1:9100/", "state": "open" }
        ]

        """;
}
