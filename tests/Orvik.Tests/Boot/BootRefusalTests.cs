using Orvik;
using Tidepool.Orvik.Tests.Update;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>Runs that must not enter the game: refused code packages, and a manifest bundle that does not open.</summary>
public sealed class BootRefusalTests
{
    private const string LoadFail = "[HotloadSplash] Load Dll(HotUpdate), dllName:(GameLogic), dataFileName:(Hotload/GameLogic.dll.bytes) load fail:(";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_code_package_with_a_broken_signature_or_of_garbage_bytes_is_refused_and_Main_is_never_entered(bool garbage)
    {
        using var run = new BootRun();
        var resources = new Dictionary<string, byte[]>(run.Content.Resources);
        var image = resources[BootContent.GameLogicImagePath];
        if (garbage)
        {
            // Signed as it should be, but no assembly image.
            image = UpdateTestDevice.RandomBytes(image.Length, 3);
            resources[BootContent.GameLogicImagePath] = image;
            resources[BootContent.GameLogicImagePath + ".sig"] = run.Content.Signing.Sign(image);
        }
        else
        {
            var signature = resources[BootContent.GameLogicImagePath + ".sig"].ToArray();
            signature[^1] ^= 0x5A;
            resources[BootContent.GameLogicImagePath + ".sig"] = signature;
        }
        run.Server.Publish(1, resources);
        var device = run.Start();

        device.RunUntil(() => device.Errors.Any(line => line.StartsWith(LoadFail, StringComparison.Ordinal)), "the refusal");
        device.RunFrames(200);

        var refusal = device.Errors.Single(line => line.StartsWith(LoadFail, StringComparison.Ordinal));
        Assert.True(garbage || refusal == LoadFail + "signature does not verify)", refusal);
        Assert.DoesNotContain("LoadToMainEntrance", device.HotloadLines);
        Assert.Empty(device.Player.HotUpdate.LoadedAssemblies);
        Assert.Equal("Startup", device.SceneName);
    }

    [Fact]
    public void Game_code_whose_InitAdapter_throws_is_logged_and_the_boot_ends_at_the_error_dialog_instead_of_stopping()
    {
        using var run = new BootRun();
        var resources = new Dictionary<string, byte[]>(run.Content.Resources);
        var image = GameLogicImage.Make("no adapter today");
        resources[BootContent.GameLogicImagePath] = image;
        resources[BootContent.GameLogicImagePath + ".sig"] = run.Content.Signing.Sign(image);
        run.Server.Publish(1, resources);
        var device = run.Start();

        var prompt = device.RunUntilPrompt();

        Assert.Contains("[HotloadSplash] LoadToMainEntrance InitAdapter failed: no adapter today", device.Errors);
        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
        Assert.Equal("Startup", device.SceneName);
    }

    [Fact]
    public void A_manifest_bundle_that_does_not_open_asks_to_retry_and_confirm_enters_Main_once_it_is_fixed()
    {
        using var run = new BootRun();
        var broken = new Dictionary<string, byte[]>(run.Content.Resources) { [BootContent.ManifestBundle] = "not a bundle"u8.ToArray() };
        run.Server.Publish(1, broken);
        var device = run.Start();

        var prompt = device.RunUntilPrompt();
        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
        Assert.Equal("LoadToMainEntrance", device.HotloadLines[^2]);
        Assert.Equal(BootLines.Prompt("ERROR_IN_DOWNLOAD"), device.HotloadLines[^1]);
        Assert.NotNull(AssetBundleManager.InitBundleError);

        var fixedVersion = run.Server.Publish(2, run.Content.Resources);
        device.Tap(BootScene.YesButton);
        device.RunUntil(() => device.InMain, "entry into Main after the retry");

        Assert.Equal(2, device.HotloadLines.Count(line => line == "LoadToMainEntrance"));
        // The code packages loaded on the first pass are not loaded again.
        Assert.Contains("LoadHotload. already loaded. start LoadToMainEntrance", device.HotloadLines);
        Assert.Single(device.Player.HotUpdate.LoadedAssemblies);
        // Only the manifest bundle changed between the versions.
        var manifest = fixedVersion.Items.Single(item => item.fileName == BootContent.ManifestBundle);
        Assert.Equal(1, run.Server.RequestCount(fixedVersion, manifest));
        Assert.True(AssetBundleManager.HasLoadedInitBundle);
    }
}
