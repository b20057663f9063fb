/*
 * Changes the published tree and watches what the client does with it. The first test updates a
 * device that already has a full cache and compares download counts per file, so both too many and
 * too few fetches fail. The second offers a code package that cannot be loaded and expects the run
 * to time out short of Main. Publishing and editing the tree alter the server's state, so each
 * test case has its own published game.
 */
using Tidepool.EndToEnd.Harness;

namespace Tidepool.EndToEnd.Boot;

/// <summary>Runs after the tree changed under a device: a new resource version, and code packages that must be refused.</summary>
public sealed class ContentChangeTests : IDisposable
{
    private const string ChangedFile = "Strings/enUS/GLOBAL.txt";
    private const string GameCode = "Hotload/GameLogic.dll.bytes";
    private const string LoadFail = "Error: [HotloadSplash] Load Dll(HotUpdate), dllName:(GameLogic), dataFileName:(Hotload/GameLogic.dll.bytes) load fail:(";

    private readonly PublishedGame _game = new();

    /// <summary>
    /// The expected count is 1 for Strings/enUS/GLOBAL.txt and for each .dll.bytes.sig file, and 0
    /// for the rest. Both lists are sorted before the comparison, so the download order does not
    /// matter.
    /// </summary>
    [Fact]
    public void A_new_resource_version_over_a_cached_older_one_fetches_only_the_changed_file_and_the_new_code_signatures()
    {
        var data = _game.NewDataFolder();
        using (var first = ClientRun.Headless(_game.PackagePath, data, "--network", "lan", "--until-scene", "Main", "--timeout", "60"))
        {
            Assert.True(first.WaitForExit() == 0, first.Describe());
        }
        _game.PublishNext(change: (resources, _) => File.AppendAllText(Path.Combine(resources, ChangedFile), "E2E_CHANGED\tchanged\n"));
        // Clears the counts of the first run, which fetched the files for the empty cache; what is
        // counted from here on belongs to the second run.
        _game.Server!.ResetCounters();

        using var second = ClientRun.Headless(_game.PackagePath, data, "--network", "carrier", "--answer-dialog", "confirm", "--until-scene", "Main", "--timeout", "60");

        Assert.True(second.WaitForExit() == 0, second.Describe());
        // The code images' signatures name the resource version, so each version brings its own.
        Assert.Equal(
            _game.Items.Select(item => (item.fileName, item.fileName == ChangedFile || item.fileName.EndsWith(".dll.bytes.sig", StringComparison.Ordinal) ? 1 : 0)).Order(),
            _game.Items.Select(item => (item.fileName, _game.FetchCount(item))).Order());
        Assert.EndsWith("E2E_CHANGED\tchanged\n", File.ReadAllText(Path.Combine(data, "files", "Updates", "1.0.0", ChangedFile)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_code_package_with_a_broken_signature_or_of_garbage_bytes_is_refused_and_Main_is_never_entered(bool garbage)
    {
        // Garbage has to go in before publishing so that it gets a valid signature, whereas the
        // signature can only be damaged after publishing has created it.
        var published = _game.PublishNext(change: (resources, _) =>
        {
            if (garbage)
            {
                // Signed by the publisher as it should be, but no assembly image.
                var image = Path.Combine(resources, GameCode);
                // Keeping the original length rules out the file size as the reason for the
                // refusal.
                var bytes = new byte[new FileInfo(image).Length];
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(image, bytes);
            }
        });
        if (!garbage)
        {
            _game.ReplaceInTree(published, "Hotload/GameLogic.dll.bytes.sig", signature =>
            {
                signature[^1] ^= 0x5A;
                return signature;
            });
        }
        // The scene is never reached, so the run always lasts until its timeout; 5 seconds keeps
        // that short, and exit code 2 reports it.
        using var run = ClientRun.Headless(_game.PackagePath, _game.NewDataFolder(), "--network", "lan", "--until-scene", "Main", "--timeout", "5");

        Assert.True(run.WaitForExit() == 2, run.Describe());
        // SingleOrDefault throws on a second match, so the refusal must be logged exactly once.
        var refusal = run.Output.SingleOrDefault(line => line.StartsWith(LoadFail, StringComparison.Ordinal));
        Assert.True(refusal is not null, run.Describe());
        // Only the broken signature has a fixed reason; for garbage bytes the common load-failure
        // prefix is enough.
        Assert.True(garbage || refusal.StartsWith(LoadFail + "signature does not verify for Hotload/GameLogic.dll.bytes", StringComparison.Ordinal), refusal);
        Assert.DoesNotContain("LoadToMainEntrance", run.HotloadLines);
        Assert.Contains("timed out after 5 s before the scene Main was reached", run.Errors);
    }

    public void Dispose() => _game.Dispose();
}
