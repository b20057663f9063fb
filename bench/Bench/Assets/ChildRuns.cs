using System.Diagnostics;
using System.Globalization;
using Orvik;
using Tidepool.Engine.Assets;

namespace Tidepool.Bench.Assets;

/// <summary>The measurements made in a fresh process each, since the framework's state is static.</summary>
internal static class ChildRuns
{
    public const int Bundles = 100;
    public const int AssetsPerBundle = 20;
    public const int PendingLoads = 1_000;
    public const int MeasuredSteps = 1_000;

    /// <summary>Writes the bundles, reads them whole (warm, then timed), then loads every asset cold; prints both times.</summary>
    public static void ColdLoad(TextWriter output)
    {
        using var device = new AssetDevice(_ => true);
        var texture = Png.Solid(8, 8, 0x3366CCFF);
        var manifest = new List<ManifestBundle>();
        var files = new List<string>();
        for (var k = 0; k < Bundles; k++)
        {
            var name = BundleName(k);
            var writer = new BundleWriter(name);
            for (var a = 0; a < AssetsPerBundle; a++)
            {
                if (a % 2 == 0)
                {
                    writer.AddText(AssetName(k, a), AssetKind.Text, $"asset {a} of bundle {k}");
                }
                else
                {
                    writer.Add(AssetName(k, a), AssetKind.Texture, texture);
                }
            }
            // Chains three deep inside each group of three: k needs k+1 and k+2.
            var inGroup = k % 3;
            string[] dependencies = inGroup switch
            {
                0 when k + 2 < Bundles => [BundleName(k + 1), BundleName(k + 2)],
                0 when k + 1 < Bundles => [BundleName(k + 1)],
                1 when k + 1 < Bundles => [BundleName(k + 1)],
                _ => [],
            };
            manifest.Add(ManifestBundle.For(name, device.WriteBundle(writer), dependencies));
            files.Add(Path.Combine(device.BundleFolder, name));
        }
        device.WriteManifest(manifest);
        ReadAll(files);
        var readStarted = Stopwatch.GetTimestamp();
        var bytes = ReadAll(files);
        var readSeconds = Stopwatch.GetElapsedTime(readStarted).TotalSeconds;

        var arrived = 0;
        var missing = 0;
        ObjectCallback<object> done = (_, obj, _) =>
        {
            arrived++;
            if (obj == null)
            {
                missing++;
            }
        };
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        var started = Stopwatch.GetTimestamp();
        device.StartLoader();
        device.RunUntil(() => AssetBundleManager.HasLoadedInitBundle);
        var initSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        for (var k = 0; k < Bundles; k++)
        {
            for (var a = 0; a < AssetsPerBundle; a++)
            {
                AssetLoader.LoadAssetAsync(BundleName(k), AssetName(k, a), done);
            }
        }
        var frames = 0;
        device.RunUntil(() => ++frames > 0 && arrived == Bundles * AssetsPerBundle);
        var loadSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var jitSeconds = (System.Runtime.JitInfo.GetCompilationTime() - jitBefore).TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {loadSeconds:R} {readSeconds:R} {missing} {bytes} {initSeconds:R} {frames} {jitSeconds:R}"));
    }

    /// <summary>Leaves asset loads waiting on bundles that never open, then measures the manager's step alone.</summary>
    public static void PendingStep(TextWriter output)
    {
        using var device = new AssetDevice(name => name == FileUtils.PlatformName);
        var small = device.WriteBundle(new BundleWriter("small").AddText("a", AssetKind.Text, "a"));
        device.WriteManifest(Enumerable.Range(0, PendingLoads).Select(k => ManifestBundle.For(BundleName(k), small)));
        device.StartLoader();
        device.RunUntil(() => AssetBundleManager.HasLoadedInitBundle);
        for (var k = 0; k < PendingLoads; k++)
        {
            AssetLoader.LoadAssetAsync<object>(BundleName(k), "a");
        }
        device.Player.RunFrames(10);
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < MeasuredSteps; i++)
            {
                AssetBundleManager.Update();
            }
            Thread.Sleep(150);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredSteps; i++)
        {
            AssetBundleManager.Update();
        }
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var pending = AssetLoader.IsAssetLoading(BundleName(0), "a") ? 1 : 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result {elapsed.TotalNanoseconds / MeasuredSteps:R} {(double)allocated / MeasuredSteps:R} {pending} 0"));
    }

    private static long ReadAll(List<string> files)
    {
        long total = 0;
        foreach (var file in files)
        {
            total += File.ReadAllBytes(file).Length;
        }
        return total;
    }

    private static string BundleName(int k) => $"bundle{k:D3}";

    private static string AssetName(int k, int a) => $"b{k:D3}_asset{a:D2}";
}
