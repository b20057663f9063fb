using System.Diagnostics;
using System.Globalization;
using Orvik;
using Tidepool.Engine.Assets;
using Tidepool.Tests.Shared;

namespace Tidepool.Bench.Assets;

/// <summary>The measurements made in a fresh process each, since the framework's state is static.</summary>
internal static class ChildRuns
{
    public const int Bundles = 100;
    public const int AssetsPerBundle = 20;
    public const int PendingLoads = 1_000;
    public const int MeasuredSteps = 1_000;

    /// <summary>Rounds of each measurement in one process.</summary>
    public const int Rounds = 15;

    // Loads of the other set before the measured one, so the loader's code runs compiled with optimisations.
    private const int WarmUpPasses = 10;

    /// <summary>
    /// Writes two like sets of bundles and loads every asset of one set ten times, clearing the caches each time,
    /// so the framework's code is compiled and the loader started. Then, for the other set, <see cref="Rounds"/>
    /// rounds that each read its files whole and load every asset through the loader, alternating which goes first,
    /// with the loader having nothing open or cached: first with the files out of the operating system's page cache
    /// (where the system lets it drop them), then with them in it. Prints a "round" line per round (cold load, cold read,
    /// warm load, warm read, in seconds; the cold ones NaN where the files could not be dropped from the cache), then
    /// a "result" line: answers without an object, bundle bytes, frames, compiling time and bytes allocated on all
    /// threads of the last page-cached load.
    /// </summary>
    public static void ColdLoad(TextWriter output)
    {
        using var device = new AssetDevice(_ => true);
        var manifest = new List<ManifestBundle>();
        var files = new List<string>();
        foreach (var set in new[] { WarmSet, MeasuredSet })
        {
            for (var k = 0; k < Bundles; k++)
            {
                manifest.Add(WriteBundle(device, set, k));
                if (set == MeasuredSet)
                {
                    files.Add(Path.Combine(device.BundleFolder, BundleName(set, k)));
                }
            }
        }
        device.WriteManifest(manifest);
        device.StartLoader();
        device.RunUntil(() => AssetBundleManager.HasLoadedInitBundle);
        for (var pass = 0; pass < WarmUpPasses; pass++)
        {
            LoadSet(device, WarmSet);
            ClearLoader(device);
        }

        var cold = PageCache.TryEvict(files);
        long bytes = 0;
        var (missing, frames) = (0, 0);
        double jitSeconds = 0;
        long allocated = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var readFirst = round % 2 == 0;
            double coldRead = double.NaN, coldLoad = double.NaN;
            if (cold)
            {
                for (var step = 0; step < 2; step++)
                {
                    PageCache.TryEvict(files);
                    if (readFirst == (step == 0))
                    {
                        coldRead = Timed(() => ReadAll(files));
                    }
                    else
                    {
                        coldLoad = Timed(() => LoadSet(device, MeasuredSet));
                        ClearLoader(device);
                    }
                }
            }
            ReadAll(files);
            double warmRead = 0, warmLoad = 0;
            for (var step = 0; step < 2; step++)
            {
                if (readFirst == (step == 0))
                {
                    warmRead = Timed(() => bytes = ReadAll(files));
                    continue;
                }
                var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
                var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
                warmLoad = Timed(() => (missing, frames) = LoadSet(device, MeasuredSet));
                allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
                jitSeconds = (System.Runtime.JitInfo.GetCompilationTime() - jitBefore).TotalSeconds;
                ClearLoader(device);
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {coldLoad:R} {coldRead:R} {warmLoad:R} {warmRead:R}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {missing} {bytes} {frames} {jitSeconds:R} {allocated}"));
    }

    // Closes what a load opened and forgets what it cached, so the next load starts from nothing.
    private static void ClearLoader(AssetDevice device)
    {
        AssetCache.ForceClearAllCaches();
        device.Player.RunFrames(2);
    }

    // Times the work after collecting garbage, so what earlier loads left behind is not collected inside it.
    private static double Timed(Action work)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var started = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    // Chains three deep inside each group of three: k needs k+1 and k+2.
    private static ManifestBundle WriteBundle(AssetDevice device, string set, int k)
    {
        var name = BundleName(set, k);
        var writer = new BundleWriter(name);
        for (var a = 0; a < AssetsPerBundle; a++)
        {
            if (a % 2 == 0)
            {
                writer.AddText(AssetName(set, k, a), AssetKind.Text, $"asset {a} of bundle {k}");
            }
            else
            {
                // A colour of its own, so no two pictures share their bytes.
                writer.Add(AssetName(set, k, a), AssetKind.Texture, PngFiles.Rgba(8, 8, (_, _) => (uint)((k * AssetsPerBundle) + a + 1) << 8 | 0xFF));
            }
        }
        string[] dependencies = (k % 3) switch
        {
            0 when k + 2 < Bundles => [BundleName(set, k + 1), BundleName(set, k + 2)],
            0 when k + 1 < Bundles => [BundleName(set, k + 1)],
            1 when k + 1 < Bundles => [BundleName(set, k + 1)],
            _ => [],
        };
        return ManifestBundle.For(name, device.WriteBundle(writer), dependencies);
    }

    // Asks for every asset of a set at once and runs frames until all have answered.
    private static (int Missing, int Frames) LoadSet(AssetDevice device, string set)
    {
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
        for (var k = 0; k < Bundles; k++)
        {
            for (var a = 0; a < AssetsPerBundle; a++)
            {
                AssetLoader.LoadAssetAsync(BundleName(set, k), AssetName(set, k, a), done);
            }
        }
        var frames = 0;
        device.RunUntil(() => ++frames > 0 && arrived == Bundles * AssetsPerBundle);
        return (missing, frames);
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

    private const string WarmSet = "warm";
    private const string MeasuredSet = "bundle";

    private static string BundleName(int k) => BundleName(MeasuredSet, k);

    private static string BundleName(string set, int k) => $"{set}{k:D3}";

    private static string AssetName(string set, int k, int a) => $"{set[0]}{k:D3}_asset{a:D2}";
}
