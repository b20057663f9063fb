/*
 * Drives WWWDownloader against local content servers and checks which server is asked, how often,
 * and what the caller is told. The tests start a ContentTestDevice, set addresses or faults, call
 * Download and then run frames until the answer arrives. The server to begin with comes from an
 * index kept in the player's preferences: a failure moves it on, a success leaves it alone. A
 * caller that wants the Download object gets null once every try has failed. With no base
 * addresses the callback runs at once, with null or an empty text.
 */
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Engine.Web;

namespace Tidepool.Orvik.Tests.Update.Cdn;

public sealed class WWWDownloaderTests
{
    /// <summary>
    /// Some tests read this key with a default of -1, which is no valid index, so a key that was
    /// not written cannot pass for a stored 0.
    /// </summary>
    private const string PreferredIndexKey = "PREFERRED_CDN_INDEX";

    /// <summary>
    /// The second server refuses connections whatever the first one does, so the download has to
    /// fail over twice, from index 0 to 1 to 2, before the third server answers.
    /// </summary>
    [Theory]
    [InlineData(ContentFault.ServerError)]
    [InlineData(ContentFault.RefuseConnection)]
    [InlineData(ContentFault.NotFound)]
    [InlineData(ContentFault.CutShort)]
    public void A_failing_server_hands_the_download_to_the_next_one(ContentFault fault)
    {
        using var device = ContentTestDevice.Start(servers: 3);
        device.WriteContent("version.txt", "{\"version\":\"1.0.0\"}");
        device.Servers[0].SetFault(fault);
        device.Servers[1].SetFault(ContentFault.RefuseConnection);
        var downloader = device.AddPatientDownloader();
        var answers = new List<string>();

        downloader.Download("version.txt", (string text) => answers.Add(text));

        Assert.True(device.RunUntil(() => answers.Count > 0));
        Assert.Equal(["{\"version\":\"1.0.0\"}"], answers);
        // One request each: a failure moves on to the next server before the same one is tried
        // again, and a refused connection still counts as a request.
        Assert.Equal([1, 1, 1], device.Servers.Select(server => server.RequestCount("/version.txt")));
        Assert.Equal(2, device.Player.Preferences.GetInt(PreferredIndexKey, -1));
        // The logged address goes on with a query string, so each line is cut at its '?'. In a
        // line without one, IndexOf would give -1 and the slice would throw.
        Assert.Equal(
            [$"[HighRiskInfo] downloading error from {device.BaseUrls[0]}/version.txt", $"[HighRiskInfo] downloading error from {device.BaseUrls[1]}/version.txt"],
            device.Lines.Where(line => line.Contains("downloading error")).Select(line => line[..line.IndexOf('?')]));
    }

    /// <summary>
    /// The try count applies per server: 3 tries over 3 servers make 9 requests before the null
    /// answer. A count of 0 still gives each server one request.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void Every_server_is_tried_the_configured_number_of_times_before_giving_up(int tryCount, int requestsPerServer)
    {
        using var device = ContentTestDevice.Start(servers: 3);
        device.WriteContent("version.txt", "v");
        foreach (var server in device.Servers)
        {
            server.SetFault(ContentFault.ServerError);
        }
        var downloader = device.AddPatientDownloader();
        downloader.m_tryCount = tryCount;
        var answers = new List<Download?>();

        downloader.Download("version.txt", (Download? www) => answers.Add(www));

        Assert.True(device.RunUntil(() => answers.Count > 0));
        // Extra frames after the first answer, so that a second callback or a late request would
        // show in the checks below.
        device.Player.RunFrames(3);
        Assert.Equal([null], answers);
        Assert.All(device.Servers, server => Assert.Equal(requestsPerServer, server.RequestCount("/version.txt")));
        Assert.StartsWith("HTTP/1.1 500", downloader.m_error);
    }

    /// <summary>
    /// With two servers, a stored 5 begins at server 1 (5 mod 2). The success leaves the 5 as it is
    /// rather than reducing it to 1; when server 1 then fails, the index wraps round to server 0
    /// and 0 is stored.
    /// </summary>
    [Fact]
    public void The_stored_server_index_picks_the_first_server_and_moves_only_on_failure()
    {
        using var device = ContentTestDevice.Start(servers: 2);
        device.WriteContent("serverlist.txt", "servers");
        device.Player.Preferences.SetInt(PreferredIndexKey, 5);
        var downloader = device.AddPatientDownloader();
        var answers = new List<string>();

        downloader.Download("serverlist.txt", (string text) => answers.Add(text));
        Assert.True(device.RunUntil(() => answers.Count == 1));

        Assert.Equal([0, 1], device.Servers.Select(server => server.RequestCount("/serverlist.txt")));
        Assert.Equal(5, device.Player.Preferences.GetInt(PreferredIndexKey));

        device.Servers[1].SetFault(ContentFault.ServerError);
        downloader.Download("serverlist.txt", (string text) => answers.Add(text));
        Assert.True(device.RunUntil(() => answers.Count == 2));

        Assert.Equal(["servers", "servers"], answers);
        Assert.Equal([1, 2], device.Servers.Select(server => server.RequestCount("/serverlist.txt")));
        Assert.Equal(0, device.Player.Preferences.GetInt(PreferredIndexKey));
    }

    /// <summary>
    /// The limit must be passed, not just reached: four frames of 0.5 s or two of 1.0 s add up to
    /// 2.0 s and are still waited for, while 2.5 s or 3.0 s is given up.
    /// </summary>
    [Theory]
    [InlineData(0.5, 5)]
    [InlineData(1.0, 3)]
    [InlineData(3.0, 1)]
    public void A_slow_server_is_given_up_once_the_accumulated_frame_time_passes_the_time_out(double frameSeconds, int framesUntilGivenUp)
    {
        using var device = ContentTestDevice.Start(servers: 2);
        device.WriteContent("version.txt", "late");
        device.Servers[0].SetFault(ContentFault.Delay);
        var downloader = device.AddManager<WWWDownloader>();
        downloader.m_remoteUri = device.BaseUrls;
        // Runs before the step is set and the download begins, so this frame adds nothing to the
        // time counted.
        device.Player.RunFrame();
        device.Time.Step = frameSeconds;
        var answers = new List<string>();

        downloader.Download("version.txt", (string text) => answers.Add(text));
        // Stops one frame short to pin the switch to an exact frame: with steps of 0.5 s, four
        // frames run here and the fifth follows below.
        device.Player.RunFrames(framesUntilGivenUp - 1);

        Assert.Equal(0, downloader.m_remoteUriIndex);
        device.Player.RunFrame();
        Assert.Equal(1, downloader.m_remoteUriIndex);
        Assert.Equal("timeout", downloader.m_error);

        // Small frames from here on, so the healthy server's answer comes well within its time-out.
        device.Time.Step = 0.0001;
        Assert.True(device.RunUntil(() => answers.Count > 0));
        Assert.Equal(["late"], answers);
        Assert.Equal(1, device.Player.Preferences.GetInt(PreferredIndexKey));
    }

    [Fact]
    public void A_stalled_frame_counts_its_whole_length_towards_the_time_out()
    {
        using var device = ContentTestDevice.Start(servers: 2);
        device.Servers[0].SetFault(ContentFault.Delay);
        var downloader = device.AddManager<WWWDownloader>();
        downloader.m_remoteUri = device.BaseUrls;
        device.Player.RunFrame();
        downloader.Download("version.txt", (string _) => { });

        // The clock jumps 5 s between frames, so a single frame carries it all. If frame time were
        // capped below the limit, the index would still be 0.
        device.Time.Advance(5);
        device.Player.RunFrame();

        Assert.Equal(1, downloader.m_remoteUriIndex);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_base_urls_the_callback_comes_once_at_once_without_a_request(bool emptyList)
    {
        using var device = ContentTestDevice.Start(servers: 1);
        var downloader = device.AddManager<WWWDownloader>();
        downloader.m_remoteUri = emptyList ? [] : null;
        var requests = new List<Download?>();
        var texts = new List<string>();
        var cached = new List<string>();

        downloader.Download("version.txt", (Download? www) => requests.Add(www));
        downloader.Download("version.txt", (string text) => texts.Add(text));
        downloader.DownloadAndCacheText(device.Servers[0].Url("version.txt"), cached.Add);

        // Checked before any frame has run, so the callbacks came from inside the calls
        // themselves. DownloadAndCacheText was given a full address and still makes no request
        // when there are no base addresses.
        Assert.Equal([null], requests);
        Assert.Equal([""], texts);
        Assert.Equal([""], cached);
        device.Player.RunFrames(5);
        Assert.Single(requests);
        Assert.Equal(0, device.Servers[0].TotalRequestCount);
    }

    [Fact]
    public void Names_join_the_base_url_with_forward_slashes_and_full_urls_are_used_as_they_are()
    {
        using var device = ContentTestDevice.Start(servers: 2);
        device.WriteContent("sub/dir/notice.txt", "notice");
        var downloader = device.AddPatientDownloader();
        // Only server 0 is a base address, so the request counted by server 1 can come only from
        // the full URL.
        downloader.m_remoteUri = [device.BaseUrls[0]];
        var answers = new List<string>();

        downloader.Download("sub\\dir/notice.txt", (string text) => answers.Add(text));
        downloader.Download(device.Servers[1].Url("sub/dir/notice.txt"), (string text) => answers.Add(text));

        Assert.True(device.RunUntil(() => answers.Count == 2));
        Assert.Equal(["notice", "notice"], answers);
        Assert.Equal([1, 1], device.Servers.Select(server => server.RequestCount("/sub/dir/notice.txt")));
    }

    [Fact]
    public void A_failing_full_url_is_retried_and_still_advances_the_stored_index()
    {
        using var device = ContentTestDevice.Start(servers: 2);
        device.Servers[1].SetFault(ContentFault.ServerError);
        var downloader = device.AddPatientDownloader();
        // The same address twice still makes two entries. The number of entries sets how often a
        // full URL is retried: 1 try for each of 2 entries gives the 2 requests below, and server
        // 0 is not asked.
        downloader.m_remoteUri = [device.BaseUrls[0], device.BaseUrls[0]];
        downloader.m_tryCount = 1;
        var answers = new List<Download?>();

        downloader.Download(device.Servers[1].Url("anything.txt"), (Download? www) => answers.Add(www));

        Assert.True(device.RunUntil(() => answers.Count > 0));
        Assert.Equal([null], answers);
        Assert.Equal(2, device.Servers[1].RequestCount("/anything.txt"));
        Assert.Equal(0, device.Servers[0].TotalRequestCount);
        // The index went from 0 to 1 and wrapped back to 0; the default of -1 proves that this 0
        // was stored.
        Assert.Equal(0, device.Player.Preferences.GetInt(PreferredIndexKey, -1));
    }
}
