/*
 * Checks how log.config decides which logger categories print, from which level and to which
 * engine channel. Most tests go through Start, which writes the text into a temporary device
 * folder, reloads Log and sets the load messages apart from those the test causes. The test then
 * logs through the static loggers and compares what the device recorded. The two android tests
 * build their device themselves, so load messages stay in the same list and they look for single
 * lines in it. Log is static, so Dispose resets it to keep one test's settings from reaching the
 * next.
 */
using Orvik;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.Core.Logging;

public sealed class LogConfigTests : IDisposable
{
    private TestDevice? _device;
    /// <summary>
    /// What Log.Reload logged, as "Kind: message" text; stays empty in tests that do not call
    /// Start.
    /// </summary>
    private List<string> _loadLines = [];

    public void Dispose()
    {
        Log.ResetToDefaults();
        // Null when a test stops before it has made a device.
        _device?.Dispose();
    }

    /// <summary>An editor device reads log.config from its persistent-data folder.</summary>
    private TestDevice Start(string? logConfig)
    {
        // The device has to exist first: its constructor creates the data folder and installs the
        // file adapter that Reload reads through.
        _device = new TestDevice("editor");
        if (logConfig is not null)
        {
            File.WriteAllText(Path.Combine(_device.PersistentData, Log.CONFIG_FILE_NAME), logConfig);
        }
        Log.Reload();
        // ToList copies the lines now; a lazy query would run after the Clear below and find
        // nothing.
        _loadLines = _device.Messages.Select(m => $"{m.Kind}: {m.Message}").ToList();
        _device.Messages.Clear();
        return _device;
    }

    /// <summary>
    /// Pairs each logger with the name expected in its "[Name]" prefix. The order counts, because
    /// the defaults test compares the printed lines in sequence.
    /// </summary>
    private static readonly (string Name, Logger Logger)[] s_all =
    [
        ("System", Log.System), ("Net", Log.Net), ("Input", Log.Input), ("Asset", Log.Asset), ("Reset", Log.Reset),
        ("Scene", Log.Scene), ("Config", Log.Config), ("DataTable", Log.DataTable), ("GameString", Log.GameString),
        ("KinemoEvent", Log.KinemoEvent), ("UpdateManager", Log.UpdateManager), ("MissingAssets", Log.MissingAssets),
        ("VersionChecker", Log.VersionChecker), ("HighRiskInfo", Log.HighRiskInfo), ("SoundManager", Log.SoundManager),
        ("FullScreenFX", Log.FullScreenFX), ("TempDebug", Log.TempDebug), ("HotloadSplash", Log.HotloadSplash),
        ("SceneLoading", Log.SceneLoading), ("Localization", Log.Localization),
    ];

    [Fact]
    public void Without_log_config_only_the_defaults_and_forced_categories_print()
    {
        var device = Start(null);
        foreach (var (_, logger) in s_all)
        {
            logger.Debug("hello");
        }
        // Seven of the twenty categories print without a config. The list is compared whole, so a
        // line from one of the other thirteen fails the test too.
        string[] printing = ["System", "Config", "SoundManager", "TempDebug", "HotloadSplash", "SceneLoading", "Localization"];
        Assert.Equal(printing.Select(name => $"[{name}] hello"), device.Lines(LogKind.Log));
        // Net has neither a section nor built-in settings, so there is no entry at all rather than
        // one with printing off.
        Assert.Null(Log.GetLogInfo("Net"));
    }

    [Fact]
    public void Levels_go_to_the_matching_engine_channel()
    {
        var device = Start(null);
        Log.System.Debug("d");
        Log.System.Info("i");
        Log.System.Warning("w {0}", 1);
        Log.System.Error("e {0:F1}", 2.26);
        // Debug and Info share the Log channel. The arguments are formatted into the text, so 2.26
        // with F1 becomes 2.3.
        Assert.Equal(
            [(LogKind.Log, "[System] d"), (LogKind.Log, "[System] i"), (LogKind.Warning, "[System] w 1"), (LogKind.Error, "[System] e 2.3")],
            device.Messages.Select(m => (m.Kind, m.Message)));
    }

    /// <summary>
    /// Each row holds a config and the letters of the four calls that still print. Keys, switch
    /// values and level names ignore case and outer spaces, but the section name does not: "[net]"
    /// leaves Net silent. "true", "on" and "1" switch printing on, "yes" does not. A repeated
    /// section adds to the first, so printing from one and MinLevel = Error from the other leave
    /// just "e". An unknown MinLevel falls back to Debug and prints all four, and DefaultLevel =
    /// Info does not filter the "d".
    /// </summary>
    public static TheoryData<string, string[]> NetSections => new()
    {
        { "[Net]\nConsolePrinting = true\nMinLevel = Info", ["i", "w", "e"] },
        { "[Net]\nconsoleprinting = on\nMinLevel = WARNING", ["w", "e"] },
        { "[Net]\nConsolePrinting =  ON  \nMinLevel = Off", [] },
        { "[Net]\nConsolePrinting = yes", [] },
        { "[Net]", [] },
        { "[net]\nConsolePrinting = true", [] },
        { "[Net]\nConsolePrinting = 1\n[Net]\nMinLevel = Error", ["e"] },
        { "[Net]\nConsolePrinting = true\nMinLevel = Loud\nDefaultLevel = Info", ["d", "i", "w", "e"] },
    };

    [Theory]
    [MemberData(nameof(NetSections))]
    public void A_section_sets_whether_and_from_which_level_a_category_prints(string logConfig, string[] printed)
    {
        var device = Start(logConfig);
        Log.Net.Debug("d");
        Log.Net.Info("i");
        Log.Net.Warning("w");
        Log.Net.Error("e");
        // Keeps Net's own lines, so output of another category cannot disturb the comparison.
        var lines = device.Messages.Select(m => m.Message).Where(m => m.StartsWith("[Net] ", StringComparison.Ordinal));
        Assert.Equal(printed.Select(p => "[Net] " + p), lines);
    }

    [Fact]
    public void Settings_keep_every_key_read_and_report_the_location()
    {
        var device = Start("[Asset]\nFilePrinting = false\nScreenPrinting = true\nDefaultLevel = error\nMinLevel = Loud\n");
        // The entry exists although Asset does not print to the console; a section alone is enough
        // to create it.
        var info = Log.GetLogInfo("Asset")!;
        Assert.Equal("Asset", info.m_name);
        Assert.True(info.m_screenPrinting);
        Assert.False(info.m_filePrinting);
        Assert.False(info.m_consolePrinting);
        Assert.Equal(LogLevel.Error, info.m_defaultLevel);
        // "Loud" is no level, so the minimum stays at Debug, while the lower-case "error" above
        // was understood.
        Assert.Equal(LogLevel.Debug, info.m_minLevel);

        var configPath = Path.Combine(device.PersistentData, Log.CONFIG_FILE_NAME);
        // The bad value is reported while the file is read and the location after it. Comparing
        // the whole list also shows that the valid keys caused no message.
        Assert.Equal(
            [
                "Warning: [Config] Log.LoadConfig - Failed to read \"Loud\" at \"Asset\". Exception=GetEnum() - \"Loud\" has no matching value in enum Orvik.LogLevel",
                "Log: [Config] log.config location: " + configPath,
            ],
            _loadLines);
    }

    [Fact]
    public void Forced_categories_ignore_their_section()
    {
        // The section asks for silence twice, by the switch and by the level, and the Debug line
        // still prints.
        var device = Start("[SoundManager]\nConsolePrinting = false\nMinLevel = Off\n");
        Log.SoundManager.Debug("still here");
        Assert.Equal(["[SoundManager] still here"], device.Lines(LogKind.Log));
    }

    [Fact]
    public void Game_categories_follow_a_section_of_their_name()
    {
        var device = Start("[Shop]\nConsolePrinting = true\nMinLevel = Warning\n");
        // These loggers are made after the reload and still find their settings by name. Shop has
        // a section that starts at Warning, so its Info is dropped; Quiet has none, so even its
        // Error is dropped.
        var shop = new Logger("Shop", false);
        var quiet = new Logger("Quiet", false);
        shop.Info("dropped");
        shop.Warning("kept");
        quiet.Error("dropped");
        Assert.Equal(["[Shop] kept"], device.Lines(LogKind.Warning));
        Assert.Empty(device.Lines(LogKind.Error));
    }

    [Fact]
    public void Malformed_lines_are_reported_and_the_rest_is_read()
    {
        // The reader counts from one and goes on after a bad line: "[Net" is the first, "nonsense"
        // the fourth, and the fifth still switches Net on.
        var device = Start("[Net\nConsolePrinting = true\n[Net]\nnonsense\nConsolePrinting = true\n");
        Log.Net.Info("after");
        var path = Path.Combine(device.PersistentData, Log.CONFIG_FILE_NAME);
        Assert.Contains($"Warning: [Config] ConfigFile.Load() - invalid section \"[Net\" on line 1 in file {path}", _loadLines);
        Assert.Contains($"Warning: [Config] ConfigFile.Load() - invalid entry \"nonsense\" on line 4 in file {path}", _loadLines);
        Assert.Equal(["[Net] after"], device.Lines(LogKind.Log));
    }

    [Fact]
    public void Messages_without_arguments_are_printed_as_written_and_bad_formats_do_not_throw()
    {
        var device = Start(null);
        // Without arguments the text is not treated as a format, so the braces survive.
        Log.System.Info("100% {done}");
        // Index 1 has no argument, which string.Format would answer with an exception. The logger
        // prints the format as written and adds the arguments in brackets, here "[one]".
        Log.System.Info("{1} needs two", "one");
        Assert.Equal(["[System] 100% {done}", "[System] {1} needs two [one]"], device.Lines(LogKind.Log));
    }

    [Fact]
    public void Exception_unwraps_a_failed_reflective_call_and_prints_a_warning()
    {
        var device = Start(null);
        // The helper is private and static, so both flags are needed; without them GetMethod
        // returns null. Invoke then wraps the helper's FormatException in a
        // TargetInvocationException.
        var method = typeof(LogConfigTests).GetMethod(nameof(ThrowFormat), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var wrapped = Assert.Throws<System.Reflection.TargetInvocationException>(() => method.Invoke(null, null));
        Log.System.Exception(wrapped);
        var line = Assert.Single(device.Lines(LogKind.Warning));
        // The text starts with the inner exception's type and message, not the wrapper's. The
        // helper's name comes from the stack trace that follows.
        Assert.StartsWith("[System] FormatException: bad format" + Environment.NewLine, line);
        Assert.Contains(nameof(ThrowFormat), line);
    }

    private static void ThrowFormat() => throw new FormatException("bad format");

    [Fact]
    public void On_a_device_log_config_is_read_from_the_package()
    {
        // On this profile the file comes from the package assets, and its location is logged as
        // the bare name instead of a path in the data folder.
        _device = new TestDevice("android", new Dictionary<string, string> { ["log.config"] = "[Scene]\nConsolePrinting = true\n" });
        Log.Reload();
        Log.Scene.Info("from the package");
        Assert.Contains("[Scene] from the package", _device.Lines(LogKind.Log));
        Assert.Contains("[Config] log.config location: log.config", _device.Lines(LogKind.Log));
    }

    [Fact]
    public void Without_a_file_adapter_the_defaults_stay_and_nothing_throws()
    {
        // With no adapter there is nothing to read a config through, so Reload has to leave the
        // built-in settings: System prints and Net stays silent.
        _device = new TestDevice("android", installAdapter: false);
        Log.Reload();
        Log.System.Info("still printing");
        Log.Net.Error("silent");
        Assert.Contains("[System] still printing", _device.Lines(LogKind.Log));
        Assert.DoesNotContain(_device.Messages, m => m.Message.StartsWith("[Net]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Echoing adds a single line, the Debug of HotloadSplash. That category is forced, so the line
    /// reaches the engine log despite MinLevel = Info, and only the console holds it back. Scene is
    /// not forced, so its Debug line never gets as far as the engine and cannot be echoed.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "[HotloadSplash] i", "[HotloadSplash] w", "[Scene] i", "[Localization] d" })]
    [InlineData(true, new[] { "[HotloadSplash] d", "[HotloadSplash] i", "[HotloadSplash] w", "[Scene] i", "[Localization] d" })]
    public void The_console_shows_what_log_config_lets_through_and_every_line_when_it_echoes_all(bool echoAll, string[] shown)
    {
        var device = Start("[HotloadSplash]\nMinLevel = Info\n[Scene]\nConsolePrinting = true\nMinLevel = Info\n");
        var console = new StringWriter();
        // Set after Start, so the load messages do not show up in the captured text.
        device.Player.Log.Console = console;
        device.Player.Log.EchoesInfo = echoAll;

        Log.HotloadSplash.Debug("d");
        Log.HotloadSplash.Info("i");
        Log.HotloadSplash.Warning("w");
        Log.Scene.Debug("dropped");
        Log.Scene.Info("i");
        // A forced category without a section keeps every line for the console, as without log.config.
        Log.Localization.Debug("d");

        // The console marks warnings with a prefix; it is removed so that the expected lines have
        // one form.
        Assert.Equal(shown, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(l => l.Replace("Warning: ", "")));
        // Holds for both rows: the engine log keeps the forced line whether or not the console
        // shows it.
        Assert.Contains("[HotloadSplash] d", device.Lines(LogKind.Log));
    }
}
