/*
 * Takes the client from its arguments to its exit code. Run parses the options, answers --help and
 * --check-options at once, and otherwise hands over to Start, which opens the package, data
 * folders, back end and player in that order, begins loading the start-up scene and then runs the
 * frames. The helpers that open things turn the expected failures into StartupException, which Run
 * prints as one line. Once frames run, failures go to RunLimits instead, and its result is the
 * exit code.
 */
using Tidepool.Client.Automation;
using Tidepool.Client.Startup;
using Tidepool.Client.StartupSpeed;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Raylib;
using Tidepool.Engine.Scenes;

namespace Tidepool.Client;

/// <summary>
/// Starts the client: picks the device profile and the back end, opens the application package,
/// loads the start-up scene from it and runs the frame loop until the client quits or a limit ends the run.
/// </summary>
internal static class ClientProgram
{
    public const string PackageFileName = "Tidepool.apk";
    public const string StartupScenePath = "Startup.scene.json";

    // Past this the frames start anyway and the scene comes when its document does.
    private static readonly TimeSpan StartupReadPatience = TimeSpan.FromSeconds(10);

    public static int Run(string[] args, TextWriter console, TextWriter errors)
    {
        ClientOptions options;
        try
        {
            options = ClientOptions.Parse(args);
        }
        catch (FormatException error)
        {
            return Fail(errors, ExitCodes.Usage, error.Message);
        }
        if (options.ShowHelp)
        {
            console.WriteLine(ClientOptions.Usage);
            return ExitCodes.Ok;
        }
        // Getting here means that Parse accepted the options; no package, folder or window is
        // opened to check them further.
        if (options.CheckOnly)
        {
            return ExitCodes.Ok;
        }
        try
        {
            return Start(options, console, errors);
        }
        catch (StartupException error)
        {
            return Fail(errors, ExitCodes.StartupError, error.Message);
        }
    }

    private static int Start(ClientOptions options, TextWriter console, TextWriter errors)
    {
        var profile = Profile(options);
        // Declared before the player, so it is disposed after it.
        using var package = OpenPackage(options.PackagePath ?? Path.Combine(AppContext.BaseDirectory, PackageFileName));
        var folders = Folders(profile, options.DataFolder);
        // Asked before the Raylib back end is made, so that a missing display ends with advice
        // instead of a window error.
        if (!options.Headless && !RaylibBackend.DisplayAvailable())
        {
            throw new StartupException("no display for the window; run with --headless, or under Xvfb (xvfb-run -a)");
        }
        IBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend(ClientWindow.Options(package, folders, console));
        using var player = OpenPlayer(new PlayerSetup
        {
            Backend = backend,
            TimeSource = options.SteppedTime ? new SteppedTimeSource() : new RealTimeSource(),
            Unpaced = options.Unthrottled,
            Profile = profile,
            Package = package,
            Folders = folders,
            Console = console,
            WindowTitle = package.Info.ProductName,
            AudioOutputFile = options.AudioOutPath is { } audioOut ? Path.GetFullPath(audioOut) : null,
        });
        player.Log.EchoesInfo = options.Verbose;
        SceneEntries.Announce(player);
        var limits = new RunLimits(player, options);
        // The object is not kept here: its constructor subscribes to the player's events, and
        // those hold it. The same goes for DialogAnswerer.
        if (options.LineScreenshots.Count > 0)
        {
            _ = new LineScreenshots(player, backend, options.LineScreenshots, errors);
        }
        if (options.AnswerDialog is { } answers)
        {
            _ = new DialogAnswerer(player, answers);
        }
        var reload = options.ReloadOnInput ? ReloadRequests.Listen(Console.In) : null;
        ShippedCode.Load();
        EndStartupAfterTheStartupScene(player);
        var startup = player.Scenes.LoadFromPackageAsync(StartupScenePath, SceneLoadMode.Single);
        // The first frame draws the splash: it makes the start-up scene once its document is read.
        startup.WaitUntilRead(StartupReadPatience);
        player.Run(() =>
        {
            // The load's error is looked at only once the load is done, and is handed to the
            // limits before KeepGoing is asked in the same call.
            if (startup.IsDone && startup.Error is not null)
            {
                limits.Fail(ExitCodes.StartupError, $"cannot open the start-up scene: {startup.Error}");
            }
            if (reload is { Requested: true })
            {
                // A reload is no error, so its reason is empty and the end of Start prints nothing
                // for it.
                limits.Fail(ExitCodes.Reload, "");
            }
            return limits.KeepGoing();
        });
        // Taken after the last frame but before the player quits. A failure is only reported and
        // leaves the exit code as it is.
        if (options.ScreenshotPath is { } screenshot && !backend.SaveScreenshot(screenshot))
        {
            errors.WriteLine($"tidepool: no screenshot was saved: the {backend.Name} back end cannot take one");
        }
        var (exitCode, reason) = limits.OnQuit(player.Application.ExitCode);
        player.Quit();
        return reason.Length == 0 ? exitCode : Fail(errors, exitCode, reason);
    }

    // The start ends with the first scene after the start-up scene: collecting resumes (see StartupCollection) and
    // the record of what the start compiled is written (see StartupCompiling).
    private static void EndStartupAfterTheStartupScene(Player player)
    {
        // The start-up scene raises this event too and is passed over. The first scene with
        // another path unsubscribes the handler, so the two calls below run once.
        void OnSceneLoaded(LoadedScene scene)
        {
            if (scene.Path != StartupScenePath)
            {
                player.Scenes.SceneLoaded -= OnSceneLoaded;
                StartupCollection.Resume();
                StartupCompiling.Finish();
            }
        }
        player.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// Only the window back end gets the friendlier message; with the headless one an
    /// InvalidOperationException goes up unchanged.
    /// </summary>
    private static Player OpenPlayer(PlayerSetup setup)
    {
        try
        {
            return new Player(setup);
        }
        catch (InvalidOperationException error) when (setup.Backend is RaylibBackend)
        {
            // A display that is named but does not answer, or a window the system refuses.
            throw new StartupException($"cannot open the window: {error.Message}");
        }
    }

    /// <summary>
    /// The command line wins over the named profile: android with "--network none" keeps android's
    /// language and permissions and changes only the network.
    /// </summary>
    internal static DeviceProfile Profile(ClientOptions options)
    {
        var profile = DeviceProfile.Named(options.Profile);
        return profile with
        {
            SystemLanguage = options.Language ?? profile.SystemLanguage,
            Network = options.Network ?? profile.Network,
            Permissions = options.Permissions ?? profile.Permissions,
        };
    }

    private static ApplicationPackage OpenPackage(string path)
    {
        try
        {
            return ApplicationPackage.Open(path);
        }
        catch (PackageException error)
        {
            throw new StartupException(error.Message);
        }
    }

    private static DataFolders Folders(DeviceProfile profile, string? root)
    {
        try
        {
            return DataFolders.Create(profile, root);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new StartupException($"cannot use the data folder: {error.Message}");
        }
    }

    /// <summary>
    /// Returns the code it was given so that callers can report and return in one statement.
    /// </summary>
    private static int Fail(TextWriter errors, int exitCode, string reason)
    {
        errors.WriteLine($"tidepool: {reason}");
        return exitCode;
    }
}
