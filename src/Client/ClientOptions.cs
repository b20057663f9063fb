/*
 * Turns the command-line arguments into one immutable record that ClientProgram reads to set up
 * the run. Parse walks the arguments from left to right and replaces the record with a changed
 * copy for each option, so a repeated option keeps its last value, except --screenshot-on-line,
 * which adds to a list. The small parsers below turn a value into its type and throw
 * FormatException for a bad one, which ClientProgram.Run reports as a usage error. Options not
 * given stay null, false or at their default, and the code that uses them fills in the rest.
 */
using System.Globalization;
using Tidepool.Client.Automation;
using Tidepool.Engine.Device;

namespace Tidepool.Client;

/// <summary>The client's command line.</summary>
internal sealed record ClientOptions
{
    /// <summary>
    /// Printed for --help. Nothing ties this text to the switch in Parse, so a new or renamed
    /// option has to be changed in both places.
    /// </summary>
    public const string Usage = """
        Usage: Tidepool.Client [options]
          --headless                 run without a window
          --frames N                 quit after N frames
          --timeout SECONDS          fail if still running after this many seconds
          --data DIR                 the device's data folder (default: under the user's data directory)
          --package FILE             the application package (default: Tidepool.apk beside the client)
          --profile NAME             device profile: android, ios, webgl, windows, mac, editor (default: android)
          --language NAME            the device's system language, as set on a phone: zhCN, zhTW, enUS, thTH
                                     (the game's languages) or any other locale name (default: enUS). The game
                                     follows it on its first start; its choice is then kept in the device's
                                     stored preference "Locale" (--fresh on the launcher starts over)
          --network lan|carrier|none how the device reaches the network (default: lan)
          --permissions grant|deny|ask  how permission requests are answered (default: grant)
          --screenshot FILE          save the device screen as PNG when the client quits
          --screenshot-on-line TEXT=FILE  save the device screen as PNG at the end of the frame that prints a
                                     log line starting with TEXT (once; may be given again for other lines)
          --audio-out FILE           also write the sound mix to FILE (16-bit stereo WAV)
          --stepped-time             advance time by a fixed 1/60 s per frame
          --unthrottled              run frames back to back in real time (network time-outs still hold)
          --until-scene NAME         quit once the scene NAME has loaded and drawn one frame; a run that
                                     ends without reaching it exits with 3
          --verbose                  print every log line, the developers' debug lines too (default: the
                                     levels the package's log.config sets)
          --answer-dialog ANSWER     tap the boot dialog's button when it shows: confirm, cancel, or
                                     EVENT=confirm|cancel,... for those events only (e.g. DOWNLOAD_APK=confirm)
          --reload-on-input          end the run with code 75 when a line "reload" comes on standard input
                                     (the launcher's --watch sends it after publishing a new version)
          --script NAME              for the game, which reads it from the command line: the sample game
                                     plays NAME without a person (round: Play, attacks, Leave, Lobby, Quit)
          --check-options            only check these options: exit 0, or 64 with the reason
          --help                     show this text
        Relative paths are taken from the folder the client was started in.
        """;

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public double? TimeoutSeconds { get; init; }

    /// <summary>
    /// An absolute path once parsed; null leaves the choice of folder to DataFolders.Create.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// Null makes ClientProgram open its PackageFileName in the client's own folder.
    /// </summary>
    public string? PackagePath { get; init; }

    /// <summary>
    /// After --profile this holds the name of the profile that was found, not the text as typed.
    /// The default does not pass through ParseProfile, so it has to be a name that
    /// DeviceProfile.Named knows.
    /// </summary>
    public string Profile { get; init; } = "android";

    /// <summary>
    /// Null keeps the language of the chosen profile; the same goes for Network and Permissions.
    /// </summary>
    public SystemLanguage? Language { get; init; }

    public NetworkKind? Network { get; init; }

    public PermissionPolicy? Permissions { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? AudioOutPath { get; init; }

    /// <summary>
    /// In the order given on the command line; empty when the option is absent.
    /// </summary>
    public IReadOnlyList<LineScreenshot> LineScreenshots { get; init; } = [];

    public bool SteppedTime { get; init; }

    public bool Unthrottled { get; init; }

    public string? UntilScene { get; init; }

    /// <summary>The console shows every line of the debug log, the developers' too, not only a player's.</summary>
    public bool Verbose { get; init; }

    /// <summary>How the boot's dialog is answered; none leaves it to the person at the device.</summary>
    public DialogAnswers? AnswerDialog { get; init; }

    /// <summary>A "reload" line on standard input ends the run with <see cref="ExitCodes.Reload"/>.</summary>
    public bool ReloadOnInput { get; init; }

    /// <summary>A script the game plays by itself; the game reads it from the process's command line.</summary>
    public string? Script { get; init; }

    /// <summary>
    /// Parse still reads the arguments after --help, so a bad one among them is reported instead of
    /// the help being shown.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>Only read the options, for a launcher that checks them before it starts anything.</summary>
    public bool CheckOnly { get; init; }

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with a one-line reason for bad ones.</summary>
    public static ClientOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ClientOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Takes the argument after the option and moves the loop's own index past it. With
            // "--frames 5 --headless", i goes from 0 to 1 here and the loop then steps to 2, so
            // "5" is not read as an option.
            string Value()
            {
                // A next argument that starts with "--" counts as a forgotten value: "--data
                // --headless" fails with "--data needs a value" instead of using a folder called
                // "--headless". A single dash passes, so "--frames -5" gets as far as PositiveInt,
                // which refuses it.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{name} needs a value");
                }
                return args[++i];
            }
            // Only the matching arm runs, so Value() takes an argument just for the options that
            // have one.
            options = name switch
            {
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = PositiveInt(name, Value()) },
                "--timeout" => options with { TimeoutSeconds = PositiveSeconds(name, Value()) },
                "--data" => options with { DataFolder = FullPath(Value()) },
                "--package" => options with { PackagePath = FullPath(Value()) },
                "--profile" => options with { Profile = ParseProfile(Value()) },
                "--language" => options with { Language = ParseLanguage(Value()) },
                "--network" => options with { Network = ParseNetwork(Value()) },
                "--permissions" => options with { Permissions = ParsePermissions(Value()) },
                "--screenshot" => options with { ScreenshotPath = FullPath(Value()) },
                "--audio-out" => options with { AudioOutPath = FullPath(Value()) },
                "--screenshot-on-line" => options with { LineScreenshots = [.. options.LineScreenshots, LineScreenshot.Parse(Value())] },
                "--stepped-time" => options with { SteppedTime = true },
                "--unthrottled" => options with { Unthrottled = true },
                "--until-scene" => options with { UntilScene = Value() },
                "--verbose" => options with { Verbose = true },
                "--answer-dialog" => options with { AnswerDialog = DialogAnswers.Parse(Value()) },
                "--reload-on-input" => options with { ReloadOnInput = true },
                "--script" => options with { Script = Value() },
                "--help" or "-h" => options with { ShowHelp = true },
                "--check-options" => options with { CheckOnly = true },
                _ => throw new FormatException($"unknown option {name} (see --help)"),
            };
        }
        return options;
    }

    // Taken from the starting folder at once: nothing later may depend on where the process stands.
    private static string FullPath(string path) => Path.GetFullPath(path);

    /// <summary>
    /// Looks the profile up while the options are read, so that a wrong name is a usage error. The
    /// ArgumentException has to become a FormatException because that is what ClientProgram.Run
    /// catches around Parse.
    /// </summary>
    private static string ParseProfile(string text)
    {
        try
        {
            return DeviceProfile.Named(text).Name;
        }
        catch (ArgumentException error)
        {
            throw new FormatException(error.Message);
        }
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", " 5" and "1,000" are refused. "0" parses but
    /// fails the test above zero, and a number too large for an int makes TryParse return false,
    /// which ends in the same message.
    /// </summary>
    private static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException($"{name} needs a whole number above 0, not \"{text}\"");

    /// <summary>
    /// Takes fractions and exponents with a point in every locale: "1.5" is 1.5 and "1e3" is 1000,
    /// while "1,5" is refused. NaN fails the comparison with zero, and IsFinite keeps out infinity,
    /// which would be a limit that is never reached.
    /// </summary>
    private static double PositiveSeconds(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && double.IsFinite(value)
            ? value
            : throw new FormatException($"{name} needs a number of seconds above 0, not \"{text}\"");

    /// <summary>
    /// Puts the option's name in front of the reason, as the parser's own message does not come
    /// from the command line's code.
    /// </summary>
    private static SystemLanguage ParseLanguage(string text)
    {
        try
        {
            return SystemLanguageNames.Parse(text);
        }
        catch (FormatException error)
        {
            throw new FormatException($"--language: {error.Message}");
        }
    }

    /// <summary>
    /// The match is exact, so "LAN" is refused.
    /// </summary>
    private static NetworkKind ParseNetwork(string text) => text switch
    {
        "lan" => NetworkKind.LocalNetwork,
        "carrier" => NetworkKind.Carrier,
        "none" => NetworkKind.None,
        _ => throw new FormatException($"--network takes lan, carrier or none, not \"{text}\""),
    };

    private static PermissionPolicy ParsePermissions(string text) => text switch
    {
        "grant" => PermissionPolicy.Grant,
        "deny" => PermissionPolicy.Deny,
        "ask" => PermissionPolicy.Ask,
        _ => throw new FormatException($"--permissions takes grant, deny or ask, not \"{text}\""),
    };
}
