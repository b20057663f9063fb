/*
 * Covers the ways FileUtils loads content: blocking web requests, routines that advance with the
 * player's frames, and direct text reads. Blocking calls return or throw at once, whereas routine
 * tests start the load on a RoutineHost and run frames until a condition holds, with
 * TestDevice.MaxFrames as the limit. Most tests read a small package built from the shared assets;
 * the editor test instead puts a file in the working folder's data directory and removes it again.
 */
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;
using System.Net.Sockets;
using System.Text;
using Orvik;
using Tidepool.Engine.Web;

namespace Tidepool.Orvik.Tests.Core.Files;

public sealed class FileUtilsLoadingTests
{
    private static readonly Dictionary<string, string> s_assets = new()
    {
        ["client.config"] = "[Net]\nHost=example",
        ["Strings/enUS/ui.txt"] = "Hello",
    };

    [Fact]
    public void Blocking_load_reads_a_packaged_file_through_its_url()
    {
        using var device = TestDevice.Start("android", s_assets);

        using var download = FileUtils.LoadWWW(FileUtils.GetFileUrl("Strings/enUS/ui.txt"));

        Assert.Equal("Hello", download.Text);
    }

    [Fact]
    public void Blocking_load_of_a_missing_file_logs_and_raises_the_same_text()
    {
        using var device = TestDevice.Start("android", s_assets);
        var url = FileUtils.GetFileUrl("missing.txt");

        var error = Assert.Throws<IOException>(() => FileUtils.LoadWWW(url));

        // Only the start is compared, because the reason in the brackets comes from the request.
        // The log must hold the whole message, with the system tag in front.
        Assert.StartsWith($"LoadWWW() - \"{url}\" www load failed.(", error.Message);
        Assert.Contains("[System] " + error.Message, device.Lines);
    }

    [Fact]
    public void Blocking_load_from_a_server_that_accepts_and_never_answers_gives_up_after_the_stall_time_out()
    {
        using var device = TestDevice.Start("android", s_assets);
        // Port 0 lets the operating system choose a free port. Once started, the listener's
        // backlog completes connections although nothing here accepts or answers them, so the
        // request connects and then waits.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            // Half a second keeps the test short; the wait ends through this limit, as the
            // time-out text in the error confirms.
            FileUtils.LoadWWWStallTimeout = TimeSpan.FromSeconds(0.5);
            var url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/client.config";

            var error = Assert.Throws<IOException>(() => FileUtils.LoadWWW(url));

            Assert.Equal($"LoadWWW() - \"{url}\" www load failed.({WebErrors.Timeout})", error.Message);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public void Stepwise_load_hands_the_finished_request_to_the_callback()
    {
        using var device = TestDevice.Start("android", s_assets);
        WebRequest? finished = null;

        RoutineHost.On(device.Player).StartRoutine(FileUtils.LoadWWW(FileUtils.GetFileUrl("client.config"), request => finished = request));

        // The routine moves on only while frames run, so the test drives the player until the
        // callback has stored the request.
        Assert.True(device.Player.RunUntil(() => finished is not null, TestDevice.MaxFrames));
        Assert.Equal("[Net]\nHost=example", finished!.Text);
    }

    [Fact]
    public void Stepwise_load_of_a_missing_file_ends_with_the_error_and_no_callback()
    {
        using var device = TestDevice.Start("android", s_assets);
        var url = FileUtils.GetFileUrl("missing.txt");
        var called = false;

        var routine = RoutineHost.On(device.Player).StartRoutine(FileUtils.LoadWWW(url, _ => called = true));

        // Waits for the routine itself, since on failure the callback is not called and waiting
        // for it would use up all the frames. The error is logged, not thrown to the caller.
        Assert.True(device.Player.RunUntil(() => routine.IsFinished, TestDevice.MaxFrames));
        Assert.False(called);
        Assert.Contains(device.Lines, line => line.StartsWith($"[System] LoadWWW() - \"{url}\" www load failed.(", StringComparison.Ordinal));
    }

    [Fact]
    public void Relative_loads_give_text_or_bytes_of_the_packaged_file()
    {
        using var device = TestDevice.Start("android", s_assets);
        var host = RoutineHost.On(device.Player);
        string? text = null;
        byte[]? bytes = null;

        // The declared type of the lambda parameter selects the overload: string gives decoded
        // text, byte[] gives the raw content. Both loads run side by side on one host.
        host.StartRoutine(FileUtils.LoadWWW_ByRelative("Strings/enUS/ui.txt", (string loaded) => text = loaded));
        host.StartRoutine(FileUtils.LoadWWW_ByRelative("client.config", (byte[] loaded) => bytes = loaded));

        Assert.True(device.Player.RunUntil(() => text is not null && bytes is not null, TestDevice.MaxFrames));
        Assert.Equal("Hello", text);
        Assert.Equal(Encoding.UTF8.GetBytes(s_assets["client.config"]), bytes);
    }

    [Fact]
    public void On_android_packaged_text_is_read_through_web_requests()
    {
        using var device = TestDevice.Start("android", s_assets);

        Assert.Equal("Hello", FileUtils.LoadString("Strings/enUS/ui.txt"));
        using var reader = FileUtils.LoadText("client.config");
        Assert.Equal("[Net]", reader!.ReadLine());
        // A missing packaged file raises an exception here, unlike LoadText in the editor, which
        // returns null.
        Assert.Throws<IOException>(() => FileUtils.LoadTextFromWWW("missing.txt"));
    }

    [Fact]
    public void In_the_editor_packaged_text_is_read_from_the_data_folder_and_a_missing_file_gives_none()
    {
        using var device = TestDevice.Start("editor");
        // The editor's data folder belongs to the working directory and not to the temporary
        // device folder, so a unique name avoids clashes with files already there.
        var name = "orvik-test-" + Guid.NewGuid().ToString("N") + ".txt";
        var folder = FileUtils.StreamingAssetsPath;
        // Must be determined before the folder is created below; it decides whether the clean-up
        // may delete the folder.
        var madeFolder = !Directory.Exists(folder);
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(path, "from the data folder");
        try
        {
            Assert.Equal("from the data folder", FileUtils.LoadString(name));
            // The reader is disposed when the try block ends, before the clean-up deletes the
            // file, which Windows would refuse while it is open.
            using var reader = FileUtils.LoadText(name);
            Assert.Equal("from the data folder", reader!.ReadToEnd());
            Assert.Null(FileUtils.LoadText("missing-" + name));
        }
        finally
        {
            File.Delete(path);
            if (madeFolder)
            {
                Directory.Delete(folder);
            }
        }
    }
}
