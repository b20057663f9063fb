/*
 * Checks that the downloader accepts a file only with a valid signature, which it fetches under
 * the same name plus ".sig". Two loopback servers share one content folder, so a fault set on the
 * first is what makes them differ. The downloads advance as frames run, so each test starts one
 * and then runs frames until the callback has answered.
 */
using Tidepool.DevServer.Content;
using Tidepool.Engine.Web;
using Tidepool.Orvik.Tests.Update.Signing;

namespace Tidepool.Orvik.Tests.Update.Cdn;

public sealed class SignedDownloadTests
{
    private const string Text = "{\"version\":\"1.0.0.2\"}";

    /// <summary>
    /// Covers changed text, a changed signature, a missing signature and a server error on the
    /// signature. Each has its own reason text, but all lead to the second server.
    /// </summary>
    [Theory]
    [InlineData("/version.txt", ContentFault.WrongBytes, "signature does not verify (version.txt)")]
    [InlineData("/version.txt.sig", ContentFault.WrongBytes, "signature does not verify (version.txt)")]
    [InlineData("/version.txt.sig", ContentFault.NotFound, "signature missing (version.txt)")]
    [InlineData("/version.txt.sig", ContentFault.ServerError, "signature: HTTP/1.1 500")]
    public void A_server_whose_file_does_not_verify_is_failed_over_to_the_next_one(string faulted, ContentFault fault, string reason)
    {
        using var device = ContentTestDevice.Start(servers: 2);
        device.WriteContent("version.txt", Text);
        device.WriteContent("version.txt.sig", TestSigningKey.Sign(Text));
        device.Servers[0].SetFault(faulted, fault);
        var downloader = device.AddPatientDownloader();
        var answers = new List<Download?>();

        downloader.DownloadSigned("version.txt", answers.Add);

        Assert.True(device.RunUntil(() => answers.Count > 0));
        // Exactly one answer may arrive: the failure on the first server must not reach the
        // callback.
        Assert.Equal(Text, Assert.Single(answers)!.Text);
        Assert.Equal(1, device.Servers[1].RequestCount("/version.txt"));
        Assert.Contains(device.Lines, line => line.StartsWith($"[HighRiskInfo] downloading error from {device.BaseUrls[0]}/version.txt", StringComparison.Ordinal));
        // The first server's refusal is the last failure the downloader saw before the second answered.
        Assert.StartsWith($"{device.BaseUrls[0]}/version.txt", downloader.FailureReason);
        Assert.Contains(": " + reason, downloader.FailureReason);
    }

    [Fact]
    public void When_no_server_has_a_verified_copy_the_answer_is_none_and_no_copy_is_kept()
    {
        using var device = ContentTestDevice.Start(servers: 2);
        // Written without a signature file, so both servers deliver the text and neither copy can
        // be verified.
        device.WriteContent("serverlist.txt", "[]");
        var downloader = device.AddPatientDownloader();
        downloader.m_tryCount = 1;
        var answers = new List<string>();

        downloader.DownloadAndCacheSignedText("serverlist.txt", answers.Add);

        Assert.True(device.RunUntil(() => answers.Count > 0));
        // Failure is answered with an empty string, so a caller waiting for the callback is not
        // left hanging.
        Assert.Equal([""], answers);
        Assert.EndsWith("signature missing (serverlist.txt)", downloader.FailureReason);
        Assert.False(File.Exists(Path.Combine(device.Player.Application.PersistentDataPath, "serverlist.txt")));
    }
}
