using System.Text.Json;

namespace GameLogic.Online;

/// <summary>A game server from the server list: its name and where it listens.</summary>
public sealed record GameServerAddress(string Name, string Host, int Port, bool Secure)
{
    public string Url => $"{(Secure ? "wss" : "ws")}://{(Uri.CheckHostName(Host) == UriHostNameType.IPv6 ? $"[{Host}]" : Host)}:{Port}/";

    /// <summary>The first server of a JSON list (objects with "name", "address" and "state") whose state is "open"
    /// and whose address is a ws:// or wss:// URL; none when the list has no such server or is not such a list.</summary>
    public static GameServerAddress? FirstOpen(string serverList)
    {
        try
        {
            using var document = JsonDocument.Parse(serverList);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            foreach (var server in document.RootElement.EnumerateArray())
            {
                if (server.ValueKind == JsonValueKind.Object
                    && Text(server, "state") is { } state && state.Equals("open", StringComparison.OrdinalIgnoreCase)
                    && Text(server, "address") is { } address && Uri.TryCreate(address, UriKind.Absolute, out var url)
                    && url.Scheme is "ws" or "wss")
                {
                    var name = Text(server, "name") is { Length: > 0 } given ? given : url.Authority;
                    return new GameServerAddress(name, url.IdnHost, url.Port, url.Scheme == "wss");
                }
            }
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement server, string property) =>
        server.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
