/*
 * Fills a cache with a complete first run, damages one cached code file, and starts the client
 * again on the same data folder. The second run must report the bad signature in a dialog,
 * download the file again once the dialog is confirmed, and still reach the scene Main.
 */
using System.Security.Cryptography;
using Tidepool.EndToEnd.Harness;

namespace Tidepool.EndToEnd.Boot;

/// <summary>The client on the published game when a file it has cached is damaged: the dialog, and a retry that mends it.</summary>
public sealed class BootFailureTests(PublishedGame game) : IClassFixture<PublishedGame>
{
    private const string Main = "Main";
    private const string GameLogic = "Hotload/GameLogic.dll.bytes";

    [Fact]
    public void A_cached_code_package_with_one_flipped_byte_opens_the_dialog_and_confirm_fetches_it_again_and_enters_Main()
    {
        var data = game.NewDataFolder();
        using (var first = ClientRun.Headless(game.PackagePath, data, "--network", "lan", "--until-scene", Main, "--timeout", "60"))
        {
            Assert.True(first.WaitForExit() == 0, first.Describe());
        }
        var cached = Path.Combine(data, "files", "Updates", "1.0.0", GameLogic);
        var bytes = File.ReadAllBytes(cached);
        // Flipping one bit leaves the file length unchanged, so only a check of the contents can
        // notice the damage.
        bytes[bytes.Length / 3] ^= 0x01;
        File.WriteAllBytes(cached, bytes);
        var item = game.Items.Single(item => item.fileName == GameLogic);

        using var run = ClientRun.Headless(game.PackagePath, data, "--network", "lan", "--answer-dialog", "confirm", "--until-scene", Main, "--timeout", "60");

        Assert.True(run.WaitForExit() == 0, run.Describe());
        Assert.True(run.Output.Any(line => line.EndsWith("[HotloadSplash] Error dialog, events:(ERROR_IN_DOWNLOAD), reason:(Hotload/GameLogic.dll.bytes: signature does not verify for Hotload/GameLogic.dll.bytes in resource version 1)", StringComparison.Ordinal)), run.Describe());
        Assert.Contains(run.Output, line => line.StartsWith("Answering the dialog (ERROR_IN_DOWNLOAD)", StringComparison.Ordinal));
        Assert.Equal(item.md5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(cached))));
        // One download belongs to the first run and one to the repair; a third would mean the
        // retry fetched the file more often than needed.
        Assert.Equal(2, game.FetchCount(item));
    }
}
