/*
 * Keeps the shared log categories and the map of their settings. The first use of the class builds
 * the categories and then reads log.config, section by section, into that map, where Logger.Print
 * looks up its own category by name for each line. A reload or a reset closes the category files
 * first and then puts a new map in place. Messages about the reading itself go through the Config
 * category, so they are judged by the settings known at that moment.
 */
namespace Orvik;

/// <summary>
/// The framework's log categories and their settings, read once from log.config when the class is first used.
/// </summary>
public static class Log
{
    public const string CONFIG_FILE_NAME = "log.config";

    /// <summary>
    /// The second argument forces printing. With false, a category stays silent until the map has
    /// an entry of its name; with true, it prints to the console at every level even without one.
    /// </summary>
    public static readonly Logger System = new("System", false);
    public static readonly Logger Net = new("Net", false);
    public static readonly Logger Input = new("Input", false);
    public static readonly Logger Asset = new("Asset", false);
    public static readonly Logger Reset = new("Reset", false);
    public static readonly Logger Scene = new("Scene", false);
    public static readonly Logger Config = new("Config", false);
    public static readonly Logger DataTable = new("DataTable", false);
    public static readonly Logger GameString = new("GameString", false);
    public static readonly Logger KinemoEvent = new("KinemoEvent", false);
    public static readonly Logger UpdateManager = new("UpdateManager", false);
    public static readonly Logger MissingAssets = new("MissingAssets", false);
    public static readonly Logger VersionChecker = new("VersionChecker", false);
    public static readonly Logger HighRiskInfo = new("HighRiskInfo", false);
    public static readonly Logger SoundManager = new("SoundManager", true);
    public static readonly Logger FullScreenFX = new("FullScreenFX", false);
    public static readonly Logger TempDebug = new("TempDebug", true);
    public static readonly Logger HotloadSplash = new("HotloadSplash", true);
    public static readonly Logger SceneLoading = new("SceneLoading", true);
    public static readonly Logger Localization = new("Localization", true);

    /// <summary>
    /// Static initializers run in textual order, so this array must stay below the categories, or
    /// it would be filled with nulls. A new category has to be added here too, or CloseFiles passes
    /// it by and its file stays open across a reload.
    /// </summary>
    private static readonly Logger[] s_builtIn =
    [
        System, Net, Input, Asset, Reset, Scene, Config, DataTable, GameString, KinemoEvent, UpdateManager,
        MissingAssets, VersionChecker, HighRiskInfo, SoundManager, FullScreenFX, TempDebug, HotloadSplash,
        SceneLoading, Localization,
    ];

    // Replaced whole on a reload, so readers on other threads always see a complete map.
    private static volatile Dictionary<string, LogInfo> m_logInfos = new(StringComparer.Ordinal);

    static Log()
    {
        // Runs after the field initializers, so Config and the map exist by now. An exception that
        // escaped from here would leave the class unusable for the rest of the process.
        Load();
    }

    /// <summary>The settings of the category of that exact name, or null when log.config has none.</summary>
    public static LogInfo? GetLogInfo(string name) => m_logInfos.GetValueOrDefault(name);

    /// <summary>Reads log.config again (for a player started after the first use) and reopens the log files.</summary>
    internal static void Reload()
    {
        // Closing also clears each logger's opened mark, so the next line asks for the folder
        // again and a file that failed to open gets another try. The file is opened with
        // FileMode.Create, so a reload that lands in the same folder starts it empty.
        CloseFiles();
        Load();
    }

    /// <summary>Forgets what log.config said, as if it were missing, and closes the log files.</summary>
    internal static void ResetToDefaults()
    {
        CloseFiles();
        m_logInfos = Defaults();
    }

    private static void CloseFiles()
    {
        foreach (var logger in s_builtIn)
        {
            logger.CloseFile();
        }
    }

    /// <summary>Until log.config says otherwise these two print everything, so problems reading it are seen.</summary>
    private static Dictionary<string, LogInfo> Defaults()
    {
        // Section names are matched exactly: a section "net" makes an entry that the category
        // "Net" does not find, although the keys inside a section ignore case.
        var infos = new Dictionary<string, LogInfo>(StringComparer.Ordinal);
        foreach (var name in new[] { "System", "Config" })
        {
            infos[name] = new LogInfo { m_name = name, m_consolePrinting = true, m_screenPrinting = true };
        }
        return infos;
    }

    private static void Load()
    {
        var infos = Defaults();
        // Published before the file is read: without the System and Config entries, a Config
        // warning raised while reading would find no settings and be dropped.
        m_logInfos = infos;

        var path = CONFIG_FILE_NAME;
        try
        {
            var configPath = FileUtils.GetConfigPath(CONFIG_FILE_NAME);
            if (FileUtils.IOAdapter.File_Exists(configPath))
            {
                // Taken just when the file is there; otherwise the bare name set above goes to
                // LoadConfig.
                path = configPath;
            }
        }
        catch (Exception)
        {
            // No player or no file adapter yet: the bare name is tried instead.
        }
        LoadConfig(path, infos);
    }

    private static void LoadConfig(string path, Dictionary<string, LogInfo> infos)
    {
        var file = new ConfigFile();
        if (!file.LightLoad(path))
        {
            // The two default entries then stay in force and the other unforced categories print
            // nothing.
            return;
        }
        foreach (var line in file.GetLines())
        {
            // A section that already has an entry is changed key by key, so System keeps its
            // console printing unless the file turns it off. A new entry starts with its outputs
            // off: an unforced category whose section has just FilePrinting on writes to its file
            // and not to the console.
            if (!infos.TryGetValue(line.m_sectionName, out var info))
            {
                info = new LogInfo { m_name = line.m_sectionName };
                infos[line.m_sectionName] = info;
            }
            ApplyEntry(info, line);
        }
        // Comes after the entries are applied, so the file's own Config section decides whether
        // this line prints; MinLevel=Warning there hides it.
        Config.Info("log.config location: " + path);
    }

    private static void ApplyEntry(LogInfo info, ConfigFile.Line line)
    {
        // A key that matches none of these names is passed over without a message.
        var key = line.m_lineKey;
        if (Is(key, "ConsolePrinting"))
        {
            info.m_consolePrinting = GeneralUtils.ForceBool(line.m_value);
        }
        else if (Is(key, "ScreenPrinting"))
        {
            info.m_screenPrinting = GeneralUtils.ForceBool(line.m_value);
        }
        else if (Is(key, "FilePrinting"))
        {
            info.m_filePrinting = GeneralUtils.ForceBool(line.m_value);
        }
        else if (Is(key, "MinLevel"))
        {
            info.m_minLevel = ReadLevel(line, info.m_minLevel);
        }
        else if (Is(key, "DefaultLevel"))
        {
            info.m_defaultLevel = ReadLevel(line, info.m_defaultLevel);
        }
    }

    private static LogLevel ReadLevel(ConfigFile.Line line, LogLevel current)
    {
        try
        {
            return EnumUtils.GetEnum<LogLevel>(line.m_value, StringComparison.OrdinalIgnoreCase);
        }
        catch (ArgumentException error)
        {
            // An unreadable level costs just that entry: the category keeps the level it had,
            // Debug if none was set before.
            Config.Warning("Log.LoadConfig - Failed to read \"{0}\" at \"{1}\". Exception={2}", line.m_value, line.m_sectionName, error.Message);
            return current;
        }
    }

    private static bool Is(string key, string name) => string.Equals(key, name, StringComparison.OrdinalIgnoreCase);
}
