/*
 * Runs the client through ClientProgram.Run with captured output and error writers, and checks the
 * exit code together with what was printed. The codes seen here are 0 for a completed run, 1 for a
 * package that cannot be started, 2 for a timeout, 3 for a frame budget that ends before the
 * wanted scene, and 64 for a bad option value. Runs share the test process, but their data and
 * made files go into a temporary folder of each test's own.
 */
using System.IO.Compression;
using System.Text.RegularExpressions;

namespace Tidepool.Client.Tests.Cli;

/// <summary>Runs the real client headless, in process, against the package its build made.</summary>
public sealed class ClientRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one has its own empty folder and no
    /// run sees the saved data of another test.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("tidepool-client-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void Runs_the_start_up_scene_until_the_frame_budget_ends()
    {
        var (code, output, errors) = Run("--headless", "--stepped-time", "--frames", "30");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.DoesNotContain("Exception", output);
        // Nothing serves the package's content address here, so the boot may end in its error dialog; nothing else errs.
        Assert.DoesNotContain(output.Split('\n'), line => line.Contains("Error:", StringComparison.Ordinal) && !line.Contains("] Error dialog, events:(ERROR_IN_DOWNLOAD)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_names_each_scene_entered_and_shows_the_developers_lines_only_when_verbose(bool verbose)
    {
        string[] options = ["--headless", "--stepped-time", "--frames", "30"];
        var (code, output, _) = Run(verbose ? [.. options, "--verbose"] : options);

        Assert.Equal(0, code);
        // The writer ends lines as the platform does. On Windows a carriage return would stay
        // after the split and keep the patterns below from matching at their closing $.
        var lines = output.Split('\n').Select(line => line.TrimEnd('\r')).ToList();
        var entered = lines.FindIndex(line => Regex.IsMatch(line, @"^\[Client\] entered the scene Startup \(\d+\.\d\d s after the start\)$"));
        var drawn = lines.FindIndex(line => Regex.IsMatch(line, @"^\[Client\] drew the scene Startup \(\d+\.\d\d s after the start\)$"));
        Assert.True(entered >= 0, "no line for the start-up scene entered");
        // FindIndex gives -1 when there is no such line. Without --verbose, drawn is -1 and so not
        // above entered, which matches false; with it, the drawn line must exist and come after
        // the entered one.
        Assert.Equal(verbose, drawn > entered);
        Assert.Equal(verbose, output.Contains("[HotloadSplash] start . CheckPermission", StringComparison.Ordinal));
    }

    [Fact]
    public void Until_scene_quits_with_zero_once_the_scene_was_drawn()
    {
        // No frame budget is given, so the run ends by reaching the scene; the 60 seconds only
        // keep a failing run from hanging.
        var (code, _, errors) = Run("--headless", "--until-scene", "Startup", "--timeout", "60");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
    }

    [Fact]
    public void A_scene_that_never_comes_times_out_with_a_reason()
    {
        var (code, _, errors) = Run("--headless", "--until-scene", "Nowhere", "--timeout", "0.3");
        Assert.Equal(2, code);
        Assert.Equal("tidepool: timed out after 0.3 s before the scene Nowhere was reached", errors.Trim());
    }

    [Fact]
    public void A_frame_budget_that_ends_before_the_scene_is_reached_exits_with_3_and_a_reason()
    {
        var (code, _, errors) = Run("--headless", "--stepped-time", "--frames", "5", "--until-scene", "Nowhere");
        Assert.Equal(3, code);
        Assert.Equal("tidepool: the frame budget of 5 ended before the scene Nowhere was reached", errors.Trim());
    }

    /// <summary>
    /// Each row pairs a kind of damage, which the test below turns into a file, with the start of
    /// the expected error line. Only the start is compared, as the rest may vary with the path or
    /// the cause.
    /// </summary>
    public static TheoryData<string, string> BrokenPackages => new()
    {
        { "missing", "tidepool: Application package not found:" },
        { "not a zip", "tidepool: Application package is not a valid ZIP file:" },
        { "no start-up scene", "tidepool: cannot open the start-up scene:" },
        { "unreadable start-up scene", "tidepool: cannot open the start-up scene:" },
    };

    [Theory]
    [MemberData(nameof(BrokenPackages))]
    public void A_broken_package_is_a_start_up_error_with_one_line(string kind, string reason)
    {
        var package = Path.Combine(_temp, "broken.apk");
        // "missing" has no case on purpose of the data: nothing is written, so the path given to
        // the client does not exist.
        switch (kind)
        {
            case "not a zip":
                File.WriteAllText(package, "this is not a zip file");
                break;
            case "no start-up scene":
                MakePackage(package, "assets/readme.txt", "nothing here");
                break;
            case "unreadable start-up scene":
                // The entry is at the path the client opens, but its JSON breaks off, so the
                // failure comes from reading the scene and not from finding it.
                MakePackage(package, "assets/" + ClientProgram.StartupScenePath, "{ \"objects\": [ oops");
                break;
        }
        var (code, _, errors) = Run("--headless", "--package", package, "--frames", "100");
        Assert.Equal(1, code);
        // Empty pieces are dropped so that the final line break does not count; a stack trace or a
        // second message would fail here.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(reason, line);
    }

    [Theory]
    [InlineData("--profile", "toaster", 64, "tidepool: Unknown device profile 'toaster'")]
    [InlineData("--frames", "many", 64, "tidepool: --frames needs a whole number above 0")]
    public void Bad_choices_end_with_their_code_and_reason(string option, string value, int expectedCode, string reason)
    {
        var (code, _, errors) = Run("--headless", option, value);
        Assert.Equal(expectedCode, code);
        Assert.StartsWith(reason, errors);
    }

    [Fact]
    public void A_headless_screenshot_is_refused_but_the_run_succeeds()
    {
        // The refusal is only reported on the error writer: the exit code stays 0, so a script
        // cannot tell from the code that the picture is absent.
        var (code, _, errors) = Run("--headless", "--frames", "3", "--screenshot", Path.Combine(_temp, "shot.png"));
        Assert.Equal(0, code);
        Assert.Contains("cannot take one", errors);
    }

    [Fact]
    public void Audio_out_writes_the_mix_of_the_whole_run_as_a_wav()
    {
        // The folder "sound" does not exist yet, so the run has to create it for the file to be
        // found afterwards.
        var wav = Path.Combine(_temp, "sound", "mix.wav");
        var (code, _, _) = Run("--headless", "--frames", "31", "--stepped-time", "--audio-out", wav);
        Assert.Equal(0, code);
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // In the 44-byte WAV header the channel count is at offset 22 and the byte length of the
        // sound data at offset 40.
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        // 30 frames of 1/60 s, 4 bytes a stereo frame.
        Assert.Equal(44100 / 2 * 4, BitConverter.ToInt32(bytes, 40));
        // Half a second at 44100 Hz is 22050 stereo frames, or 88200 bytes; with the header the
        // file has 88244. The budget of 31 frames thus yields 30 frames' worth of sound.
        Assert.Equal(44 + (44100 / 2 * 4), bytes.Length);
    }

    private (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The data folder is added to every run, so callers must not pass --data themselves and
        // nothing is written to the user's own folder.
        var code = ClientProgram.Run([.. args, "--data", Path.Combine(_temp, "data")], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private static void MakePackage(string path, string entry, string content)
    {
        // The writer is disposed before the archive, being declared later: its text is flushed
        // into the entry first, then the archive writes its directory. Create mode fails if the
        // file already exists.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        using var writer = new StreamWriter(zip.CreateEntry(entry).Open());
        writer.Write(content);
    }
}
