using Tidepool.Engine;
using Tidepool.Engine.Loop;

namespace Tidepool.Net.Tests.Harness;

/// <summary>A headless player on stepped time whose frames also update the test's connections, as the game's update does.</summary>
internal sealed class Frames : IDisposable
{
    private readonly List<TestClient> _clients = [];

    public Player Player { get; } = new(new PlayerSetup { TimeSource = new SteppedTimeSource(1.0 / 60), Console = TextWriter.Null });

    public TestClient NewClient(bool useRC4 = true, Engine.Web.Sockets.WebSocketClientOptions? options = null)
    {
        var client = new TestClient(useRC4, options);
        _clients.Add(client);
        return client;
    }

    public void Step()
    {
        Player.RunFrames(1);
        foreach (var client in _clients)
        {
            client.Connection.Update();
        }
    }

    /// <summary>Runs frames until the condition holds after one.</summary>
    public void Until(Func<bool> condition, string what) =>
        Waiting.Until(condition, Step, () => $"{what}; clients saw: {string.Join(" | ", _clients)}");

    /// <summary>Runs frames until every client's socket has ended and its last events were delivered.</summary>
    public void UntilSocketsFinished()
    {
        Until(() => _clients.All(client => client.Socket is null || client.SocketFinished), "every socket to end");
        Step();
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Connection.Disconnect();
        }
        Player.Dispose();
    }
}
