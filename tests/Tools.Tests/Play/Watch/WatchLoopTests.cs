/*
 * Drives the launcher's watch mode end to end. A test starts a session, waits for the client's
 * title line, edits a file in the mirrored repository and waits for the effect to appear in the
 * collected output or errors. StartSession returns the launcher's running task, which is meant to
 * go on until the token is cancelled, so the tests cancel it and expect Launcher.Interrupted.
 * xUnit makes a new instance per test, so edits, collected lines and resource versions do not
 * carry over.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tidepool.Play;
using Tidepool.Publish;
using Tidepool.Publish.Client;
using Tidepool.Tools.Tests.Serving;

namespace Tidepool.Tools.Tests.Play.Watch;

/// <summary>The launcher's --watch with the real headless client, on a repository whose game a test may edit.</summary>
[Collection(RepositoryBuilds.Name)]
public sealed class WatchLoopTests : IDisposable
{
    /// <summary>
    /// Upper limit for a single wait, so that a line that never comes ends in a TimeoutException
    /// instead of a hanging test.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);

    private readonly MirrorRepository _repository = new();
    private readonly LineCollector _output = new();
    private readonly LineCollector _errors = new();

    /// <summary>
    /// The tests await the session's end first, so the launcher is no longer working in the
    /// repository when it is deleted.
    /// </summary>
    public void Dispose() => _repository.Dispose();

    [Fact]
    public async Task A_saved_string_reaches_the_running_client_which_boots_into_it_while_the_launcher_keeps_running()
    {
        using var stop = new CancellationTokenSource();
        var session = StartSession(stop.Token);
        await WaitForLine("[Scene] MainScreen: title \"Tidepool\"");
        // Taken only after the title has appeared, when the first boot has its resources. Taken
        // earlier, files of the first download would count as changes.
        var cached = CachedFiles();

        var strings = _repository.Combine("game/content/Strings/enUS/GLOBAL.txt");
        // The search text must match the table's line exactly, including the tab. If it does not,
        // the file is saved unchanged and the wait below runs out.
        File.WriteAllText(strings, File.ReadAllText(strings).Replace("GLOBAL_GAME_TITLE\tTidepool\n", "GLOBAL_GAME_TITLE\tTidepool Watched\n", StringComparison.Ordinal));
        await WaitForLine("[Scene] MainScreen: title \"Tidepool Watched\"");
        // The client was restarted, but the launcher's own task must still be running.
        Assert.False(session.IsCompleted);
        stop.Cancel();

        Assert.Equal(Launcher.Interrupted, await session.WaitAsync(s_patience));
        // The new boot fetched the changed string table, the manifest and the code images' signatures (they name the
        // resource version), nothing else.
        var written = CachedFiles().Where(file => !cached.TryGetValue(file.Key, out var before) || before != file.Value).Select(file => file.Key);
        // A file counts as written when it is new or its write time moved, so one fetched again
        // with the same bytes would show up here too.
        Assert.Equal(
            ["Hotload/GameLogic.dll.bytes.sig", "Hotload/Orvik.dll.bytes.sig", "Strings/enUS/GLOBAL.txt", "update.txt"],
            written.Order(StringComparer.Ordinal));
        var lines = _output.Lines;
        // The stop message starts with the same words, so it is filtered out to count starts only:
        // one server served both boots.
        Assert.Single(lines, line => line.StartsWith("content server on", StringComparison.Ordinal) && !line.EndsWith("stopped", StringComparison.Ordinal));
        Assert.Single(lines, line => line == "restarting the client into the new version");
        Assert.Contains(lines, line => line.StartsWith("published resource version 2 ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_saved_code_change_is_built_and_the_restarted_client_runs_the_new_signed_code()
    {
        using var stop = new CancellationTokenSource();
        var session = StartSession(stop.Token);
        await WaitForLine("[Scene] MainScreen: title \"Tidepool\"");

        var code = _repository.Combine("game/GameLogic/FirstScreen/MainScreen.cs");
        // The text sought is C# source, where the quotes are escaped with backslashes. The suffix
        // goes behind the closing quote, so the new code prints title "Tidepool" (edited).
        File.WriteAllText(code, File.ReadAllText(code).Replace("title \\\"{1}\\\"", "title \\\"{1}\\\" (edited)", StringComparison.Ordinal));
        await WaitForLine("[Scene] MainScreen: title \"Tidepool\" (edited)");
        stop.Cancel();

        Assert.Equal(Launcher.Interrupted, await session.WaitAsync(s_patience));
        Assert.Contains(_output.Lines, line => line.StartsWith("building ", StringComparison.Ordinal) && line.EndsWith("GameLogic.csproj", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_change_that_does_not_publish_prints_why_and_the_client_keeps_running_its_version()
    {
        using var stop = new CancellationTokenSource();
        var session = StartSession(stop.Token);
        await WaitForLine("[Scene] MainScreen: title \"Tidepool\"");

        // Text that is not valid JSON makes the next publish fail while the version already
        // published stays in place.
        File.WriteAllText(_repository.Combine("game/content/bundles.json"), "{ not json");
        // The failure goes to the error writer, so the wait is on _errors, not on _output.
        await _errors.WaitFor(line => line.StartsWith("play: publishing failed: ", StringComparison.Ordinal)).WaitAsync(s_patience);
        Assert.False(session.IsCompleted);
        stop.Cancel();

        Assert.Equal(Launcher.Interrupted, await session.WaitAsync(s_patience));
        // Checked after the session has ended, so a late restart would be seen as well.
        Assert.DoesNotContain(_output.Lines, line => line == "restarting the client into the new version");
    }

    [SkippableFact]
    public async Task In_a_window_the_client_quits_for_the_reload_keeping_its_place_for_the_new_one()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display for a window: run windowed tests under xvfb-run.");
        const string place = "x=100\ny=40\nwidth=360\nheight=640\n";
        // StartSession passes no --data, so the device folder is the default one inside the --out
        // folder. The file is there before the start, so the first client can open at this place.
        var placeFile = _repository.Combine("build/device/window-place");
        Directory.CreateDirectory(Path.GetDirectoryName(placeFile)!);
        File.WriteAllText(placeFile, place);
        using var stop = new CancellationTokenSource();
        var session = StartSession(stop.Token, windowed: true);
        await WaitForLine("[Scene] MainScreen: title \"Tidepool\"");
        // Moves the write time far back once the first client is up. Its write on quitting can
        // then be noticed even though the contents stay the same.
        File.SetLastWriteTimeUtc(placeFile, DateTime.UnixEpoch);

        var strings = _repository.Combine("game/content/Strings/enUS/GLOBAL.txt");
        File.WriteAllText(strings, File.ReadAllText(strings).Replace("GLOBAL_GAME_TITLE\tTidepool\n", "GLOBAL_GAME_TITLE\tTidepool Windowed\n", StringComparison.Ordinal));
        await WaitForLine("[Scene] MainScreen: title \"Tidepool Windowed\"");
        stop.Cancel();

        Assert.Equal(Launcher.Interrupted, await session.WaitAsync(s_patience));
        // Written again by the first client as it quit, and read by the second as it opened.
        Assert.NotEqual(DateTime.UnixEpoch, File.GetLastWriteTimeUtc(placeFile));
        // Unchanged contents show that the place survived being read, applied and saved.
        Assert.Equal(place, File.ReadAllText(placeFile));
    }

    /// <summary>
    /// Starts the launcher without awaiting it and returns its task, so the caller can edit files
    /// while it runs. The session ends through the stop token; the caller must cancel it before
    /// waiting for the exit code.
    /// </summary>
    private Task<int> StartSession(CancellationToken stop, bool windowed = false)
    {
        var launcher = new Launcher(new RepositoryLayout(_repository.Root), _output, _errors)
        {
            KeyFolder = _repository.Combine("keys"),
            ClientFolder = _repository.Combine("client"),
            // The client runs as built; its precompiled copy is another test's matter.
            ClientPublisher = new ClientPublisher((_, _) => throw new PublishException("not precompiled in this test")),
        };
        var port = FreePort().ToString(CultureInfo.InvariantCulture);
        string[] window = windowed ? [] : ["--headless"];
        return launcher.RunAsync(PlayOptions.Parse(["--watch", "--port", port, "--out", _repository.Combine("build"), .. window]), stop);
    }

    // The device's update cache: each file's path and when it was last written.
    private Dictionary<string, DateTime> CachedFiles()
    {
        // The folder exists only after a client has booted; before that, enumerating it throws.
        // Separators are turned into slashes so that the keys match the expected names on any
        // platform.
        var cache = _repository.Combine("build/device/files/Updates/1.0.0");
        return Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories)
            .ToDictionary(file => Path.GetRelativePath(cache, file).Replace('\\', '/'), File.GetLastWriteTimeUtc);
    }

    /// <summary>
    /// Compares the whole line, so the plain title does not satisfy a wait for the edited one.
    /// </summary>
    private Task WaitForLine(string expected) => _output.WaitFor(line => line == expected).WaitAsync(s_patience);

    /// <summary>
    /// The listener is closed on return, so the launcher can bind the port it found.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
