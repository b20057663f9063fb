/*
 * Checks how ResetServerUrl turns the client variables into the address lists of the downloader
 * and the update manager. Each test writes a client.config, starts a device, refreshes the
 * variables and then makes the call, in that order, because the values are taken from the
 * refreshed variables. The results are read from the managers' lists and from the log.
 */
using System.Text;
using GameInit_AOT;
using Hotload_Splash_AOT;
using Orvik;
using Tidepool.Orvik.Tests.Hotload;

namespace Tidepool.Orvik.Tests.Boot;

public sealed class ServerUrlTests
{
    /// <summary>
    /// Known starting lists: finding them unchanged after the call shows that a value was passed
    /// over.
    /// </summary>
    private static readonly string[] s_keptCdn = ["http://kept/cdn"];
    private static readonly string[] s_keptUpdate = ["http://kept/update"];

    /// <summary>client.config values (null: absent) and the lists that follow, with the Error lines.</summary>
    public static TheoryData<string?, string?, string?, string[], string[], int> Cases => new()
    {
        { null, null, null, s_keptCdn, s_keptUpdate, 0 },
        { "NULL", "NULL", "NULL", s_keptCdn, s_keptUpdate, 0 },
        { Encrypt("http://h/a;;http://h/b;"), null, Encrypt("http://u/x"), ["http://h/a", "", "http://h/b", ""], ["http://u/x"], 0 },
        { Encrypt("http://h/cdn;http://h/game"), "game", null, ["http://h/game", "http://h/game"], s_keptUpdate, 0 },
        { null, "game", null, ["http://kept/game"], s_keptUpdate, 0 },
        { "%not base64%", null, "also not!", s_keptCdn, s_keptUpdate, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_lists_come_from_the_client_variables_and_a_value_that_is_absent_NULL_or_undecodable_keeps_its_list(
        string? appSecret, string? serName, string? updateSecret, string[] cdn, string[] update, int errors)
    {
        using var content = new HotloadContent();
        content.Files["client.config"] = Config(appSecret, serName, updateSecret);
        using var device = HotloadDevice.Start(content);
        Vars.RefreshVars();
        var downloader = OrvikSingletonManagers.TryAddManager<WWWDownloader>();
        // The spread makes a new list for each case, so changes to it cannot reach the shared
        // static array.
        downloader.m_remoteUri = [.. s_keptCdn];
        var updates = OrvikSingletonManagers.TryAddManager<UpdateManager>();
        updates.m_remoteUri = [.. s_keptUpdate];

        Hotload_Splash.ResetServerUrl();

        Assert.Equal(cdn, downloader.m_remoteUri);
        Assert.Equal(update, updates.m_remoteUri);
        // The expected lines are built from the final list, so the log must show the addresses
        // after SerName was applied, in order and with their indexes.
        Assert.Equal(cdn.Select((url, i) => $"remoteUris{i}------{url}"), device.HotloadLines.Where(line => line.StartsWith("remoteUris", StringComparison.Ordinal)));
        Assert.Equal(errors, device.ErrorLines.Count(line => line.StartsWith("[HotloadSplash] ResetServerUrl. ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_piece_of_the_decrypted_list_is_logged_with_its_index_empty_ones_too()
    {
        using var content = new HotloadContent();
        content.Files["client.config"] = Config(Encrypt("http://h/a;;http://h/b;"), null, null);
        using var device = HotloadDevice.Start(content);
        Vars.RefreshVars();

        Hotload_Splash.ResetServerUrl();

        Assert.Equal(["url0---http://h/a", "url1---", "url2---http://h/b", "url3---"], device.HotloadLines.Where(line => line.StartsWith("url", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Gives the form in which the config carries a list, under the client's default key, so that
    /// ResetServerUrl can decrypt it.
    /// </summary>
    private static string Encrypt(string list) => CryptoUtils.RC4Encrypt(ClientConst.DEFAULT_CRYPTO, list);

    /// <summary>
    /// A null leaves the key out altogether, while the text "NULL" is written as a value, so the
    /// two cases stay distinct.
    /// </summary>
    private static byte[] Config(string? appSecret, string? serName, string? updateSecret)
    {
        var text = new StringBuilder("[Application]\n");
        foreach (var (key, value) in new[] { ("AppSecret", appSecret), ("SerName", serName), ("UpdateSecret", updateSecret) })
        {
            if (value is not null)
            {
                text.Append(key).Append(" = ").Append(value).Append('\n');
            }
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
