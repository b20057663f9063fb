using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tidepool.Bench.Update;
using Tidepool.Play;
using Tidepool.Publish.Game;

namespace Tidepool.Bench.Watch;

/// <summary>
/// The game team's loop: from saving a file to the new version's line from the running client ("Main" entered
/// again, its title logged), for a string change and a code change under the launcher's --watch, beside a
/// manual re-run of the launcher after the same change (for code, after building GameLogic alone, which is less
/// than the "dotnet run" of a manual re-run builds).
/// All on a copy of game/, headless, with the precompiled client as the launcher runs it.
/// </summary>
internal static class WatchBenchmark
{
    public const double CodeGoalSeconds = 5;
    public const double ContentGoalSeconds = 2;
    private const int Rounds = 3;

    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);
    private static readonly string[] s_headings = ["benchmark", "--watch (median)", "manual re-run (peer, to its end after \"Main\")", "goal", "result"];

    public static string Run(TextWriter progress)
    {
        try
        {
            return Measure(progress);
        }
        catch (Exception error) when (error is TimeoutException or InvalidOperationException or IOException or Publish.PublishException)
        {
            return $"{Environment.NewLine}watch benchmark failed: {error.Message}{Environment.NewLine}";
        }
    }

    private static string Measure(TextWriter progress)
    {
        var real = RepositoryLayout.Find() ?? throw new InvalidOperationException("no repository above the benchmark");
        var clientFolder = Path.Combine(AppContext.BaseDirectory, "watch-client");
        using var mirror = new MirrorRepository(real.Root);
        var loop = new EditLoop(mirror);

        progress.WriteLine("watch: a first manual run makes the precompiled client (about 30 s the first time)...");
        RunManual(real, clientFolder, mirror.Combine("warm-up"), new TimedLines());
        var layout = new RepositoryLayout(mirror.Root);
        RunManual(layout, clientFolder, mirror.Combine("build"), new TimedLines());

        (string Name, Action Edit, double Goal, bool IsCode)[] changes =
        [
            ("string change (GLOBAL.txt)", loop.EditString, ContentGoalSeconds, false),
            ("texture change (tidepool.png)", loop.EditTexture, ContentGoalSeconds, false),
            ("code change (MainScreen.cs)", loop.EditCode, CodeGoalSeconds, true),
        ];
        var projectPath = Path.Combine(mirror.Root, "game", "GameLogic", "GameLogic.csproj");
        progress.WriteLine("watch: a manual re-run after each change...");
        var peers = changes.Select(change => TimeManual(layout, clientFolder, mirror.Combine("build"), () =>
        {
            change.Edit();
            if (change.IsCode)
            {
                // Only GameLogic: a build of the copy's references would go through the links into the checkout's builds.
                GameLogicBuild.Build(projectPath, again: true, RepositoryLayout.Configuration);
            }
        })).ToList();

        progress.WriteLine($"watch: each change {Rounds} times under --watch...");
        var lines = new TimedLines();
        using var stop = new CancellationTokenSource();
        var session = Launcher(layout, clientFolder, lines).RunAsync(PlayOptions.Parse(Arguments(mirror.Combine("build"), "--watch", "--headless")), stop.Token);
        var watched = changes.Select(_ => new List<double>()).ToList();
        try
        {
            lines.WaitFor(loop.ExpectedLine, 0, s_patience);
            for (var round = 0; round < Rounds; round++)
            {
                for (var i = 0; i < changes.Length; i++)
                {
                    watched[i].Add(TimeWatched(lines, changes[i].Edit, loop));
                }
            }
        }
        finally
        {
            stop.Cancel();
            session.Wait(s_patience);
        }
        return PlainTable.Render(
            "Watch loop (save to the new version's line from the running client, headless, on a copy of game/):",
            s_headings,
            changes.Select((change, i) => Row(change.Name, Runs.Median(watched[i]), peers[i], change.Goal)));
    }

    private static string[] Row(string name, double watched, double peer, double goal) =>
        [name, Runs.Milliseconds(watched), Runs.Milliseconds(peer), $"< {goal.ToString("0", CultureInfo.InvariantCulture)} s", Runs.Verdict(watched < goal)];

    private static double TimeWatched(TimedLines lines, Action edit, EditLoop loop)
    {
        var saved = Stopwatch.GetTimestamp();
        edit();
        return Seconds(saved, lines.WaitFor(loop.ExpectedLine, saved, s_patience));
    }

    // Up to the launcher's end: the client's own console is the terminal's there, and it quits once "Main" is drawn.
    private static double TimeManual(RepositoryLayout layout, string clientFolder, string output, Action edit)
    {
        var saved = Stopwatch.GetTimestamp();
        edit();
        RunManual(layout, clientFolder, output, new TimedLines());
        return Seconds(saved, Stopwatch.GetTimestamp());
    }

    private static void RunManual(RepositoryLayout layout, string clientFolder, string output, TimedLines lines)
    {
        var code = Launcher(layout, clientFolder, lines).RunAsync(PlayOptions.Parse(Arguments(output, "--headless", "--until-scene", "Main"))).GetAwaiter().GetResult();
        if (code != 0)
        {
            throw new InvalidOperationException($"a manual run of the launcher exited with {code}");
        }
    }

    private static Launcher Launcher(RepositoryLayout layout, string clientFolder, TextWriter lines) =>
        new(layout, lines, lines) { KeyFolder = Path.Combine(Path.GetDirectoryName(clientFolder)!, "watch-keys"), ClientFolder = clientFolder };

    private static string[] Arguments(string output, params string[] more) =>
        ["--port", FreePort().ToString(CultureInfo.InvariantCulture), "--out", output, .. more];

    private static double Seconds(long from, long to) => (double)(to - from) / Stopwatch.Frequency;

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
