/*
 * Checks how ClientOptions.Parse turns an argument list into options, and what it says when it
 * cannot. Accepted input is compared with expected values, with file and folder paths in their
 * full form. Refused input must throw a FormatException whose message is matched in full, so a
 * change to the wording of a reason has to be made here too.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Client.Tests.Cli;

public class ClientOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var options = ClientOptions.Parse(
        [
            "--headless", "--frames", "12", "--timeout", "2.5", "--data", "d", "--package", "p.apk", "--profile", "ios",
            "--language", "zhTW", "--network", "carrier", "--permissions", "ask", "--screenshot", "s.png", "--audio-out", "a.wav", "--stepped-time",
            "--unthrottled", "--until-scene", "Main", "--verbose",
        ]);
        // One comparison of whole objects covers the properties together, so it relies on
        // ClientOptions having value equality. The relative paths given above are expected as full
        // paths, and "zhTW" as the language ChineseTraditional.
        Assert.Equal(
            new ClientOptions
            {
                Headless = true,
                Frames = 12,
                TimeoutSeconds = 2.5,
                DataFolder = Path.GetFullPath("d"),
                PackagePath = Path.GetFullPath("p.apk"),
                Profile = "ios",
                Language = SystemLanguage.ChineseTraditional,
                Network = NetworkKind.Carrier,
                Permissions = PermissionPolicy.Ask,
                ScreenshotPath = Path.GetFullPath("s.png"),
                AudioOutPath = Path.GetFullPath("a.wav"),
                SteppedTime = true,
                Unthrottled = true,
                UntilScene = "Main",
                Verbose = true,
            },
            options);
    }

    /// <summary>
    /// The text to wait for may itself hold equals signs, so the split is at the last one: "x =
    /// 1=b.png" gives the text "x = 1" and the file "b.png". The option may be repeated, and the
    /// order given is kept.
    /// </summary>
    [Fact]
    public void Screenshots_on_lines_are_kept_in_order_with_the_file_after_the_last_equals_sign()
    {
        var options = ClientOptions.Parse(["--screenshot-on-line", "[Arena] ready=a.png", "--screenshot-on-line", "x = 1=b.png"]);

        Assert.Equal(
            [new("[Arena] ready", Path.GetFullPath("a.png")), new("x = 1", Path.GetFullPath("b.png"))],
            options.LineScreenshots.ToArray<Automation.LineScreenshot>());
    }

    /// <summary>
    /// A value that is itself an option counts as missing, as "--data --headless" shows, while "-1"
    /// is taken as a value and then refused for its range. NaN is refused although it parses as a
    /// number. For a line screenshot, both a missing equals sign and an empty file name are errors.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number above 0, not \"0\"")]
    [InlineData("--frames x", "--frames needs a whole number above 0, not \"x\"")]
    [InlineData("--timeout -1", "--timeout needs a number of seconds above 0, not \"-1\"")]
    [InlineData("--timeout NaN", "--timeout needs a number of seconds above 0, not \"NaN\"")]
    [InlineData("--network wifi", "--network takes lan, carrier or none, not \"wifi\"")]
    [InlineData("--permissions maybe", "--permissions takes grant, deny or ask, not \"maybe\"")]
    [InlineData("--data --headless", "--data needs a value")]
    [InlineData("--language klingon", "--language: \"klingon\" is not a language: give a locale name such as zhCN, zhTW, enUS, thTH or fr-FR, or a language such as Thai")]
    [InlineData("--profile psp", "Unknown device profile 'psp'; known profiles: android, ios, webgl, windows, mac, editor")]
    [InlineData("--fast", "unknown option --fast (see --help)")]
    [InlineData("--screenshot-on-line shot.png", "--screenshot-on-line needs TEXT=FILE, not \"shot.png\"")]
    [InlineData("--screenshot-on-line [Arena]=", "--screenshot-on-line needs TEXT=FILE, not \"[Arena]=\"")]
    public void Bad_arguments_give_a_one_line_reason(string args, string reason)
    {
        // The row is cut at single spaces, so no argument in these rows can hold a space itself.
        var error = Assert.Throws<FormatException>(() => ClientOptions.Parse(args.Split(' ')));
        Assert.Equal(reason, error.Message);
    }

    [Fact]
    public void Relative_paths_are_taken_from_the_starting_folder_once_and_for_all()
    {
        var started = Environment.CurrentDirectory;
        var options = ClientOptions.Parse(["--screenshot", "shots/a.png", "--data", "device"]);
        // The parts are joined one by one, so the expected path has the platform's own separator
        // although the option was written with a forward slash.
        Assert.Equal(Path.Combine(started, "shots", "a.png"), options.ScreenshotPath);
        Assert.Equal(Path.Combine(started, "device"), options.DataFolder);
    }
}
