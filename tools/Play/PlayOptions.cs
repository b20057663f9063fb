using System.Globalization;

namespace Tidepool.Play;

/// <summary>The launcher's command line: its own options, and every other argument kept in order for the client.</summary>
internal sealed record PlayOptions
{
    public const int DefaultPort = 47800;

    /// <summary>The error-report collector takes the port 100 above the content server's; the game server the one 200 above.</summary>
    public const int GamePortOffset = 200;

    public const string Usage = """
        Usage: dotnet run --project tools/Play -- [--fresh] [--watch] [--port N] [--game-port N] [--no-game-server] [--out DIR] [client options]
          --fresh      wipe the device's data folders (persistent data and cache) before the client starts
          --watch      keep watching game/: a saved change is published again and the client restarts into it
          --port N     the content server's loopback port (default 47800)
          --game-port N     the game server's loopback port, which the published server list names (default: --port + 200)
          --no-game-server  do not start the sample game server
          --out DIR    the publish folder (default: build/ in the repository); the client is published into DIR/client
          --help       show this text
        Every other option goes to the client (--headless, --language NAME, --verbose, --frames N, --until-scene NAME,
        --profile NAME, --data DIR, ...; see dotnet run --project src/Client -- --help), which checks them before anything
        is published. The device's data folders are DIR/device of the publish folder unless --data names another.
        Relative paths are taken from the current folder. The session ends when the client's window is closed or its
        Quit is pressed; Ctrl+C stops the client.
        """;

    // Client options that take a value, so a value that looks like one of ours is passed on as it is.
    private static readonly HashSet<string> s_clientValueOptions =
        ["--frames", "--timeout", "--data", "--package", "--profile", "--language", "--network", "--permissions", "--screenshot", "--until-scene",
            "--answer-dialog"];

    public bool Fresh { get; init; }

    /// <summary>Publish again on every change under game/ and restart the client into the new version.</summary>
    public bool Watch { get; init; }

    public int Port { get; init; } = DefaultPort;

    public string? OutputFolder { get; init; }

    public bool NoGameServer { get; init; }

    public int? GamePort { get; init; }

    /// <summary>The game server's port: as given, else 200 above the content server's (below it near the top of the range).</summary>
    public int GameServerPort => GamePort ?? (Port + GamePortOffset <= 65535 ? Port + GamePortOffset : Port - GamePortOffset);

    public bool ShowHelp { get; init; }

    public IReadOnlyList<string> ClientArguments { get; init; } = [];

    /// <summary>The value of the last client option <paramref name="name"/>, as the client reads it; null when absent.</summary>
    public string? ClientValue(string name)
    {
        string? value = null;
        for (var i = 0; i + 1 < ClientArguments.Count; i++)
        {
            if (ClientArguments[i] == name)
            {
                value = ClientArguments[++i];
            }
            else if (s_clientValueOptions.Contains(ClientArguments[i]))
            {
                i++;
            }
        }
        return value;
    }

    /// <exception cref="FormatException">A launcher option without a usable value; the message is one line.</exception>
    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PlayOptions();
        var client = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new FormatException($"{name} needs a value");
            switch (name)
            {
                case "--fresh":
                    options = options with { Fresh = true };
                    break;
                case "--watch":
                    options = options with { Watch = true };
                    break;
                case "--port":
                    options = options with { Port = ParsePort(Value()) };
                    break;
                case "--game-port":
                    options = options with { GamePort = ParsePort(Value()) };
                    break;
                case "--no-game-server":
                    options = options with { NoGameServer = true };
                    break;
                case "--out":
                    options = options with { OutputFolder = Value() };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                default:
                    client.Add(name);
                    if (s_clientValueOptions.Contains(name) && i + 1 < args.Count)
                    {
                        client.Add(args[++i]);
                    }
                    break;
            }
        }
        return options with { ClientArguments = client };
    }

    private static int ParsePort(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535
            ? port
            : throw new FormatException($"a port needs a number from 1 to 65535, not \"{text}\"");
}
