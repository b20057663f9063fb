/*
 * Downloads one file through HttpFile from a local server and checks what the object reports
 * against the bytes left on disk. Each test starts a ContentTestDevice, sets a fault or an
 * existing target file where the case needs one, then creates the HttpFile and lets Wait or a
 * routine run the device until the transfer has ended. The outcome is read from error, isDone and
 * cancelled, since the end of waiting says nothing about success. The tests share s_content as the
 * expected bytes, and the stall test changes the static LargeFileClient.StallTimeout, which it
 * must put back.
 */
using System.Collections;
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Update.Cdn;

namespace Tidepool.Orvik.Tests.Update.Http;

public sealed class HttpFileTests
{
    /// <summary>
    /// An even length, so the half that a stalled transfer leaves is exactly 150,000 bytes.
    /// </summary>
    private const int FileLength = 300_000;
    /// <summary>
    /// Shared by the tests as both the served body and the expected result, so no test may write
    /// into it.
    /// </summary>
    private static readonly byte[] s_content = MakeContent(FileLength);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_file_downloads_whole_and_replaces_an_old_one_unless_resuming(bool oldFileThere, bool continueFromLast)
    {
        using var device = StartWithContent(out var target);
        if (oldFileThere)
        {
            // The old file is 5,000 bytes longer and comes from another seed, so a leftover tail
            // or an unreplaced stretch would fail the byte comparison at the end.
            File.WriteAllBytes(target, MakeContent(FileLength + 5000, seed: 7));
        }

        var file = Wait(device, new HttpFile(device.Servers[0].Url("app.apk"), target, continueFromLast));

        Assert.Null(file.error);
        Assert.True(file.isDone);
        Assert.Equal(1f, file.progress);
        Assert.Equal(FileLength, file.contentLength);
        Assert.Equal(FileLength, file.size);
        Assert.Equal(FileLength, file.bytesReceived);
        Assert.Equal(s_content, File.ReadAllBytes(target));
    }

    // A server that ignores the range sends the whole file, which then replaces the bytes kept.
    [Theory]
    [InlineData(false, FileLength - 1000)]
    [InlineData(true, FileLength)]
    public void A_partial_file_is_resumed_after_its_last_byte_unless_the_server_ignores_the_range(bool ignoresRanges, int sent)
    {
        using var device = StartWithContent(out var target);
        if (ignoresRanges)
        {
            device.Servers[0].SetFault(ContentFault.IgnoreRanges);
        }
        // With ranges honoured the first 1,000 bytes are a true prefix, so only 299,000 more are
        // sent. With ranges ignored they come from another seed, so keeping them in front of the
        // full body would fail the final comparison.
        File.WriteAllBytes(target, ignoresRanges ? MakeContent(1000, seed: 3) : s_content[..1000]);

        var file = Wait(device, new HttpFile(device.Servers[0].Url("app.apk"), target, true));

        Assert.Null(file.error);
        // contentLength counts what this response sends, while size is the whole file: 299,000
        // against 300,000 after a resume.
        Assert.Equal(sent, file.contentLength);
        Assert.Equal(FileLength, file.size);
        Assert.True(file.isDone);
        Assert.Equal(s_content, File.ReadAllBytes(target));
    }

    [Fact]
    public void A_transfer_cut_short_fails_keeps_its_bytes_and_is_resumed_later()
    {
        using var device = StartWithContent(out var target);
        device.Servers[0].SetFault(ContentFault.CutShort);

        var broken = Wait(device, new HttpFile(device.Servers[0].Url("app.apk"), target, true));

        Assert.NotNull(broken.error);
        Assert.False(broken.isDone);
        var kept = File.ReadAllBytes(target);
        // The target did not exist before, so the bytes received and the length on disk must
        // agree. After a resume they could not be compared this way.
        Assert.Equal(broken.bytesReceived, kept.Length);
        Assert.InRange(kept.Length, 1, FileLength - 1);
        // What was kept must be an exact prefix, because the resumed transfer appends to it
        // without fetching it again.
        Assert.Equal(s_content[..kept.Length], kept);

        // Without this the second transfer would meet the same fault.
        device.Servers[0].ClearFaults();
        var resumed = Wait(device, new HttpFile(device.Servers[0].Url("app.apk"), target, true));

        Assert.Null(resumed.error);
        Assert.Equal(FileLength - kept.Length, resumed.contentLength);
        Assert.True(resumed.isDone);
        Assert.Equal(s_content, File.ReadAllBytes(target));
    }

    [Fact]
    public void A_body_without_an_announced_length_downloads_to_its_end()
    {
        using var device = ContentTestDevice.Start(servers: 0);
        using var server = new UnannouncedLengthServer(s_content);
        var target = Path.Combine(device.PersistentDataPath, "app.apk");

        var file = Wait(device, new HttpFile(server.BaseUrl + "/app.apk", target, false));

        Assert.Null(file.error);
        // -1 stands for a length the server did not announce; size still ends up as the true total
        // once the body has been read.
        Assert.Equal(-1, file.contentLength);
        Assert.Equal(FileLength, file.size);
        Assert.True(file.isDone);
        Assert.Equal(s_content, File.ReadAllBytes(target));
    }

    [Fact]
    public void A_file_already_complete_is_done_without_changing_it()
    {
        using var device = StartWithContent(out var target);
        File.WriteAllBytes(target, s_content);

        // Resuming starts at byte 300,000 of a 300,000-byte file, so nothing is left to fetch, and
        // this must count as success rather than as an error.
        var file = Wait(device, new HttpFile(device.Servers[0].Url("app.apk"), target, true));

        Assert.Null(file.error);
        Assert.True(file.isDone);
        Assert.Equal(FileLength, file.size);
        Assert.Equal(s_content, File.ReadAllBytes(target));
    }

    [Theory]
    [InlineData(ContentFault.NotFound)]
    [InlineData(ContentFault.ServerError)]
    [InlineData(ContentFault.RefuseConnection)]
    public void A_failed_request_reports_its_error_and_is_not_done(ContentFault fault)
    {
        using var device = StartWithContent(out var target);
        device.Servers[0].SetFault(fault);

        var file = Wait(device, new HttpFile(device.Servers[0].Url("app.apk"), target, true));

        Assert.NotNull(file.error);
        Assert.False(file.keepWaiting);
        Assert.False(file.isDone);
        // ReadAllBytes throws for a missing file, so this also requires that the failed request
        // leaves an empty target behind.
        Assert.Empty(File.ReadAllBytes(target));
    }

    [Theory]
    [InlineData(ContentFault.Delay)]
    [InlineData(ContentFault.StallHalfway)]
    public void A_server_that_stops_answering_fails_the_download_after_the_stall_time_out(ContentFault fault)
    {
        using var device = StartWithContent(out var target);
        device.Servers[0].SetFault(fault);
        // The time-out is static and outlives this test, so the old value is kept and put back in
        // the finally block even when an assertion fails.
        var stallTimeout = LargeFileClient.StallTimeout;
        LargeFileClient.StallTimeout = TimeSpan.FromSeconds(0.5);
        try
        {
            var file = Wait(device, new HttpFile(device.Servers[0].Url("app.apk"), target, true));

            Assert.IsType<TimeoutException>(file.error);
            Assert.Contains("app.apk", file.error.Message, StringComparison.Ordinal);
            Assert.False(file.isDone);
            // Delay sends no body, so the file is empty; StallHalfway leaves the first 150,000
            // bytes, which stay on disk.
            Assert.Equal(fault == ContentFault.Delay ? 0 : FileLength / 2, File.ReadAllBytes(target).Length);
        }
        finally
        {
            LargeFileClient.StallTimeout = stallTimeout;
        }
    }

    [Fact]
    public void A_large_body_one_byte_short_is_an_error_although_its_progress_reads_1()
    {
        // Large enough for float rounding to hide one byte: 39,999,999 / 40,000,000 is
        // 0.999999975, and the nearest float is 1. Progress therefore cannot prove completion; a
        // much shorter body would not show this.
        const int length = 40_000_000;
        using var device = ContentTestDevice.Start(servers: 1);
        device.WriteContent("app.apk", new byte[length]);
        device.Servers[0].SetFault(ContentFault.LastByteMissing);
        var target = Path.Combine(device.PersistentDataPath, "app.apk");

        var file = Wait(device, new HttpFile(device.Servers[0].Url("app.apk"), target, false));

        Assert.Equal(1f, file.progress);
        Assert.Equal(length - 1, file.bytesReceived);
        Assert.NotNull(file.error);
        Assert.False(file.isDone);
    }

    [Fact]
    public void A_cancelled_download_keeps_the_bytes_already_on_disk()
    {
        using var device = StartWithContent(out var target);
        // The delayed answer keeps the transfer from finishing before the cancel takes effect.
        device.Servers[0].SetFault(ContentFault.Delay);
        File.WriteAllBytes(target, s_content[..1000]);

        var file = new HttpFile(device.Servers[0].Url("app.apk"), target, true);
        file.Cancel();
        Wait(device, file);

        Assert.True(file.cancelled);
        // A cancel is not reported as an error, so a caller that checks only error would miss it
        // and must look at cancelled or isDone too.
        Assert.Null(file.error);
        Assert.False(file.isDone);
        Assert.Equal(s_content[..1000], File.ReadAllBytes(target));
    }

    [Fact]
    public void A_routine_waiting_on_the_file_resumes_once_it_finished()
    {
        using var device = StartWithContent(out var target);
        var host = device.AddManager<RoutineHost>();
        HttpFile? file = null;
        var resumed = false;

        // The routine assigns file itself, so the local is read only after resumed has become
        // true.
        host.StartRoutine(DownloadAndNote());

        Assert.True(device.RunUntil(() => resumed));
        Assert.True(file!.isDone);

        IEnumerator DownloadAndNote()
        {
            file = new HttpFile(device.Servers[0].Url("app.apk"), target, false);
            // Yielding the HttpFile suspends the routine until its keepWaiting turns false; the
            // next line then runs.
            yield return file;
            resumed = true;
        }
    }

    /// <summary>
    /// Puts the content on the server and only works out the target path; the test itself creates
    /// any earlier file there. The caller owns the device and disposes it.
    /// </summary>
    private static ContentTestDevice StartWithContent(out string target)
    {
        var device = ContentTestDevice.Start(servers: 1);
        device.WriteContent("app.apk", s_content);
        target = Path.Combine(device.PersistentDataPath, "app.apk");
        return device;
    }

    /// <summary>
    /// Runs the device until the transfer has ended in any way, including failure and cancel, so
    /// callers still have to check the outcome. A transfer that keeps waiting fails the assertion.
    /// </summary>
    private static HttpFile Wait(ContentTestDevice device, HttpFile file)
    {
        Assert.True(device.RunUntil(() => !file.keepWaiting));
        return file;
    }

    /// <summary>
    /// The same length and seed give the same bytes on each call; tests pass another seed to get
    /// bytes that differ from s_content.
    /// </summary>
    private static byte[] MakeContent(int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the test a component to start a routine on.
    /// </summary>
    private sealed class RoutineHost : Component
    {
    }
}
