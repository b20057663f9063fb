/*
 * Opens the package built with the client and checks its string tables and config through the
 * framework's own loading code. One test compares tags and placeholders for each offered locale
 * with the two dictionaries here; the other starts a Thai device and reads finished texts.
 * StartPlayer must come first in both, as it resets the shared framework state and sets up what
 * the loading needs.
 */
using System.Text.RegularExpressions;
using GameInit_AOT;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;
using Tidepool.Tests.Shared;

namespace Tidepool.Client.Tests.Startup;

/// <summary>The client's own package carries client.config and the string tables where the framework reads them.</summary>
[Collection(FrameworkStateCollection.Name)]
public sealed partial class PackagedStringsTests : IDisposable
{
    // Each tag the start-up screens look up, with the placeholders they fill in.
    private static readonly Dictionary<string, string> s_updateTags = new()
    {
        ["UPDATE_CANCEL"] = "",
        ["UPDATE_DECOMPRESS_ZIP"] = "",
        ["UPDATE_DOWNLOADING_APK"] = "012",
        ["UPDATE_DOWNLOADING_ASSET"] = "012",
        ["UPDATE_DOWNLOAD_APK"] = "01",
        ["UPDATE_DOWNLOAD_ASSET"] = "01",
        ["UPDATE_ERROR_DOWNLOAD"] = "",
        ["UPDATE_ERROR_LOAD"] = "",
        ["UPDATE_ERROR_NETWORK"] = "",
        ["UPDATE_GET_VERSION"] = "",
        ["UPDATE_INSTALL_APK"] = "",
        ["UPDATE_INTERNET_VIACARRIER"] = "",
        ["UPDATE_INTERNET_WIFI"] = "",
        ["UPDATE_LOADING"] = "0",
        ["UPDATE_OK"] = "",
        ["UPDATE_SERVERLIST"] = "",
        ["UPDATE_TIP"] = "",
        ["UPDATE_TO_ANDROIDSTORE"] = "",
        ["UPDATE_TO_APPSTORE"] = "",
    };

    /// <summary>
    /// The same form as the table above: the value lists the placeholder indexes in ascending
    /// order, without separators, and is empty when the text takes none. A tag added to or removed
    /// from the packaged tables must be changed here as well.
    /// </summary>
    private static readonly Dictionary<string, string> s_globalTags = new()
    {
        ["DATETIME_SPLASHSCREEN_DAY"] = "",
        ["DATETIME_SPLASHSCREEN_DAYS"] = "0",
        ["DATETIME_SPLASHSCREEN_HOURS"] = "0",
        ["DATETIME_SPLASHSCREEN_MINUTES"] = "0",
        ["DATETIME_SPLASHSCREEN_MONTH"] = "",
        ["DATETIME_SPLASHSCREEN_SECONDS"] = "0",
        ["DATETIME_SPLASHSCREEN_WEEKS"] = "0",
        ["GLOBAL_CHAT_FOLLOW_ME"] = "",
        ["GLOBAL_CHAT_HELLO"] = "",
        ["GLOBAL_CHAT_NICE_HIT"] = "",
        ["GLOBAL_CHAT_YOU"] = "",
        ["GLOBAL_GAME_TITLE"] = "",
        ["GLOBAL_LANGUAGE"] = "",
        ["GLOBAL_LEAVE"] = "",
        ["GLOBAL_LOBBY"] = "",
        ["GLOBAL_MUSIC"] = "",
        ["GLOBAL_PLAY"] = "",
        ["GLOBAL_PLAY_AGAIN"] = "",
        ["GLOBAL_QUIT"] = "",
        ["GLOBAL_RESULTS_CRATES"] = "0",
        ["GLOBAL_RESULTS_ITEMS"] = "0",
        ["GLOBAL_RESULTS_TIME"] = "0",
        ["GLOBAL_RESULTS_TITLE"] = "",
        ["GLOBAL_ROUND_TIME_LEFT"] = "0",
        ["GLOBAL_SERVER_LIST"] = "",
        ["GLOBAL_SOUND"] = "",
        ["GLOBAL_TAP_TO_START"] = "",
    };

    private readonly string _root = Directory.CreateTempSubdirectory("client-strings-").FullName;
    /// <summary>
    /// Read from the test's output folder, so the build has to place the package there.
    /// </summary>
    private readonly ApplicationPackage _package = ApplicationPackage.Open(Path.Combine(AppContext.BaseDirectory, ClientProgram.PackageFileName));

    /// <summary>
    /// The players are disposed inside the test methods, before this runs, so nothing uses the
    /// package any more when it is closed.
    /// </summary>
    public void Dispose()
    {
        LanguagesSetting.Reset();
        UpdateStrings.Forget();
        _package.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData(Locale.zhCN)]
    [InlineData(Locale.zhTW)]
    [InlineData(Locale.enUS)]
    [InlineData(Locale.thTH)]
    public void Every_offered_language_has_every_tag_with_its_placeholders(Locale locale)
    {
        // The device's language does not matter here, since the locale is passed to each Load
        // call.
        using var player = StartPlayer(SystemLanguage.English);
        foreach (var (category, tags) in new[] { ("UPDATE", s_updateTags), (GameStrings.GlobalName, s_globalTags) })
        {
            var table = new GameStringTable();
            Assert.True(table.Load(category, locale));
            // Both key lists are sorted and compared whole, so an extra tag in a table fails just
            // as a missing one does.
            Assert.Equal(tags.Keys.Order(), table.GetAll().Keys.Order());
            foreach (var (tag, placeholders) in tags)
            {
                // Reduces a text to its distinct indexes in order: "{1} of {0}, {1}" gives 1, 0,
                // 1, then 0, 1, and so "01". A translation may therefore reorder or repeat
                // placeholders, but not drop or add one.
                var used = Placeholder().Matches(table.Get(tag)!).Select(m => m.Groups[1].Value).Distinct().Order();
                Assert.True(placeholders == string.Concat(used), $"{tag} in {locale} uses the placeholders {string.Concat(used)}");
            }
        }
    }

    [Fact]
    public void A_thai_phone_starts_in_thai_on_the_packaged_client_config()
    {
        using var player = StartPlayer(SystemLanguage.Thai);
        // The list comes from the packaged client.config; its four locales are the ones the test
        // above goes through, so a new language belongs in both places.
        Assert.Equal("zhCN|zhTW|enUS|thTH", LanguagesSetting.GetLanguageListVarValue());

        LanguagesSetting.InitLocale();
        Assert.Equal("thTH", LanguagesSetting.Language);
        Assert.Equal(Locale.thTH, global::Orvik.Localization.GetLocale());
        // Drops any UPDATE table already held, so the texts below are loaded for the locale just
        // chosen.
        UpdateStrings.Forget();
        Assert.True(GameStrings.LoadCategory("UPDATE"));
        Assert.Equal("ตกลง", GameStrings.Get("UPDATE_OK"));
        // The argument is a fraction, and the text's own format turns 0.5 into 50%.
        Assert.Equal("กำลังโหลด… 50%", GameStrings.Format("UPDATE_LOADING", 0.5f));
        // 1536 * 1024 bytes are 1.5 times 1024 * 1024, hence "1.5 MB". The second placeholder
        // takes another translated string, the Wi-Fi one.
        Assert.Equal("พบเวอร์ชันใหม่ (ขนาด 1.5 MB) ขณะนี้เชื่อมต่อผ่าน Wi-Fi ต้องการดาวน์โหลดตอนนี้หรือไม่",
            GameStrings.Format("UPDATE_DOWNLOAD_APK", TextUtils.ConvertFileSize(1536 * 1024), GameStrings.Get("UPDATE_INTERNET_WIFI")));
    }

    private Player StartPlayer(SystemLanguage language)
    {
        // Clears the class-wide state before a player exists, so nothing from an earlier test
        // decides the language.
        FrameworkState.Reset();
        var profile = DeviceProfile.Named("android") with { SystemLanguage = language };
        var player = new Player(new PlayerSetup
        {
            Profile = profile,
            Package = _package,
            TimeSource = new SteppedTimeSource(),
            Console = TextWriter.Null,
            Folders = DataFolders.Create(profile, Path.Combine(_root, "data")),
        });
        // These steps come after the player is made and before any string or variable is read; the
        // caller owns the player and disposes it.
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_Common();
        Vars.RefreshVars();
        return player;
    }

    /// <summary>
    /// Matches only the opening brace and the digits, so an index is found whether or not a format
    /// follows, as in "{0}" and "{0:f2}".
    /// </summary>
    [GeneratedRegex(@"\{(\d+)")]
    private static partial Regex Placeholder();
}
