/*
 * Checks how one server is picked from a JSON list: entries that are not open or not WebSocket
 * addresses are passed over, and unusable text gives null instead of an exception.
 */
using GameLogic.Online;

namespace Tidepool.Net.Tests.Online;

public sealed class GameServerAddressTests
{
    /// <summary>
    /// The second row skips the closed entry, accepts OPEN in capitals and fills in port 443 for
    /// wss. The third has no name, so host and port stand in for it.
    /// </summary>
    [Theory]
    [InlineData("""[{ "name": "Local", "address": "ws://127.0.0.1:47900/", "state": "open" }]""", "Local ws://127.0.0.1:47900/")]
    [InlineData("""[{ "name": "Shut", "address": "ws://10.0.0.1:1/", "state": "closed" }, { "name": "Reef", "address": "wss://reef.example.com/", "state": "OPEN" }]""", "Reef wss://reef.example.com:443/")]
    [InlineData("""[{ "address": "http://10.0.0.1:1/", "state": "open" }, { "address": "ws://[::1]:9000", "state": "open" }]""", "[::1]:9000 ws://[::1]:9000/")]
    [InlineData("""[{ "name": "Local", "address": "ws://127.0.0.1:47900/" }]""", null)]
    [InlineData("""{ "name": "Local" }""", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void The_first_open_server_with_a_websocket_address_is_chosen(string list, string? expected)
    {
        var server = GameServerAddress.FirstOpen(list);

        Assert.Equal(expected, server is null ? null : $"{server.Name} {server.Url}");
    }
}
