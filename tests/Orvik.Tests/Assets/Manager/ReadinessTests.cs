/*
 * Checks how AssetBundleManager becomes ready: Initialize opens the bundle named after the
 * platform, reads the manifest from it, and then answers everyone who called WaitForInitBundle.
 * The callback gets null on success and the error text on failure, and a caller who comes after
 * the outcome is answered at once. The tests cover success, a repeated start, a missing or
 * unusable manifest bundle, a missing adapter, and requests made before Initialize.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Assets.Manager;

public sealed class ReadinessTests
{
    [Fact]
    public void Initialize_loads_manifest_and_runs_queued_work_in_order()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui.en", [], "en", ["a"]), ("ui.fr", [], "fr", ["a"]), ("common", [], null, ["c"]));
        var ran = new List<string>();
        // Success passes null, which adds nothing to the text, so "first:" with nothing after it
        // stands for no error.
        AssetBundleManager.WaitForInitBundle(e => ran.Add("first:" + e));
        AssetBundleManager.WaitForInitBundle(e => ran.Add("second:" + e));

        device.Ready();

        Assert.Equal(["first:", "second:"], ran);
        // The manager is ready, so this runs inside the call and needs no step.
        AssetBundleManager.WaitForInitBundle(e => ran.Add("late:" + e));
        Assert.Equal("late:", ran[^1]);
        Assert.True(AssetBundleManager.HasAssetBundle("common"));
        Assert.False(AssetBundleManager.HasAssetBundle("missing"));
        Assert.Contains("AssetBundleManager.LoadInitBundleManifest:(Android) finish. successFlag:(True)", device.LinesOf("TempDebug"));
        // The manifest bundle stays open with one reference.
        Assert.Equal(1, AssetBundleManager.GetLoadedAssetBundle("Android", out _)!.m_referencedCount);
    }

    [Fact]
    public void Repeated_initialize_keeps_manifest_bundle_at_one_reference()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("common", [], null, ["c"]));
        device.Ready();
        // A second Initialize on a ready manager neither opens the manifest bundle again nor adds
        // a reference.
        AssetBundleManager.Initialize();
        Assert.Equal(1, AssetBundleManager.GetLoadedAssetBundle("Android", out _)!.m_referencedCount);
        Assert.Single(device.Adapter.Requests);
    }

    [Fact]
    public void Missing_manifest_bundle_fails_readiness_for_queued_and_later_waiters()
    {
        using var device = new BundleTestDevice();
        string? queued = null;
        AssetBundleManager.WaitForInitBundle(e => queued = e);

        AssetBundleManager.Initialize();
        // No manifest was written, so HasLoadedInitBundle never turns true; the queued callback is
        // the only sign that the start has ended.
        device.StepUntil(() => queued != null);

        Assert.StartsWith("Failed downloading bundle Android: no file at ", queued);
        Assert.False(AssetBundleManager.HasLoadedInitBundle);
        Assert.Equal(queued, AssetBundleManager.InitBundleError);
        string? late = null;
        // The failure is remembered: a later waiter gets the same text at once.
        AssetBundleManager.WaitForInitBundle(e => late = e);
        Assert.Equal(queued, late);

        // A later start-up that finds the manifest makes the manager ready.
        device.WriteSet(("common", [], null, ["c"]));
        // Starts as a text because null means success; a callback that never ran would leave
        // "pending" here.
        var retried = "pending";
        AssetBundleManager.Initialize();
        // Asked after Initialize on purpose. Before it, the stored error would be handed over at
        // once, as it was to the late waiter.
        AssetBundleManager.WaitForInitBundle(e => retried = e);
        device.StepUntil(() => AssetBundleManager.HasLoadedInitBundle);
        Assert.Null(retried);
        Assert.Null(AssetBundleManager.InitBundleError);
    }

    [Fact]
    public void Manifest_bundle_without_manifest_fails_readiness()
    {
        using var device = new BundleTestDevice();
        // The bundle has the right name and opens, but holds only a text asset, so the failure
        // comes from reading the manifest and not from opening the file.
        device.WriteBundle("Android", "not-a-manifest");
        string? error = null;
        AssetBundleManager.WaitForInitBundle(e => error = e);

        AssetBundleManager.Initialize();
        device.StepUntil(() => error != null);

        Assert.StartsWith("Failed loading AssetBundleManifest from bundle Android", error);
        Assert.False(AssetBundleManager.HasLoadedInitBundle);
    }

    [Fact]
    public void Without_adapter_the_manifest_bundle_fails_with_missing_request()
    {
        using var device = new BundleTestDevice(installAdapter: false);
        string? error = null;
        AssetBundleManager.WaitForInitBundle(e => error = e);

        AssetBundleManager.Initialize();
        // One step is enough: without an adapter there is no request to wait for, so the operation
        // is done from the start.
        device.Step();

        Assert.Equal("Failed downloading bundle Android: Android is not a valid asset bundle. request is null", error);
        Assert.Contains(device.Lines, l => l.Contains("BundleAdapterUtils.InitAdapter", StringComparison.Ordinal));
    }

    [Fact]
    public void Dependencies_requested_before_initialize_open_only_the_bundle()
    {
        using var device = new BundleTestDevice();
        device.WriteBundle("solo", "x");

        // With no manifest read yet, dependencies cannot be looked up. The manager logs the
        // reminder and still opens the bundle itself, within this call.
        AssetBundleManager.LoadAssetBundleAsync("solo");

        Assert.Contains(AssetBundleManager.InitializeFirstMessage, device.Lines);
        Assert.Equal(["solo"], device.Adapter.Requests.Select(r => r.Name));
    }

    [Fact]
    public void Name_listing_waits_for_readiness_and_logs_in_chunks_of_fifty()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("a", [], null, ["x"]), ("b", [], null, ["y"]));
        AssetBundleManager.LogBundleNamesInfo();
        // Two calls before readiness must lead to one listing, which the Single below checks.
        AssetBundleManager.LogBundleNamesInfo();
        Assert.DoesNotContain(device.LinesOf("TempDebug"), l => l.Contains("LogBundleNamesInfo", StringComparison.Ordinal));

        device.Ready();
        Assert.Single(device.LinesOf("TempDebug"), l => l.StartsWith("AssetBundleManager.LogBundleNamesInfo. Count:(2)\n", StringComparison.Ordinal));

        device.Lines.Clear();
        // Emptied so that the counts below come only from the names added here.
        AssetBundleManager.ClearTempBundleInfos();
        // 51 names are one more than a chunk holds: [0] to [49] fill the first line and [50] goes
        // to a second one that repeats the header. With the line for the empty list that makes
        // three.
        AssetBundleManager.m_tempTotalStartBundleName.AddRange(Enumerable.Range(0, 51).Select(i => "n" + i));
        AssetBundleManager.LogTempBundleInfos();
        var lines = device.LinesOf("TempDebug").ToList();
        Assert.Equal("AssetBundleManager.m_tempNewCacheBundleNames. Count:(0)\n", lines[0]);
        Assert.Equal(3, lines.Count);
        Assert.EndsWith("\n    [49]:(n49)", lines[1]);
        Assert.Equal("AssetBundleManager.m_tempTotalStartBundleName. Count:(51)\n\n    [50]:(n50)", lines[2]);
    }
}
