using Orvik;
using Orvik_BundleAdapter;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Devices;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Assets.Manager;

/// <summary>
/// A headless player (Android unless told) with the file adapter installed and every engine log line recorded; packaged
/// bundles are written to a folder that stands for the application package. Resets the bundle manager on start and end.
/// </summary>
internal sealed class BundleTestDevice : IDisposable
{
    private const string LogConfig = "[Asset]\nConsolePrinting = true\nMinLevel = Debug\n[MissingAssets]\nConsolePrinting = true\nMinLevel = Debug\n";

    private readonly ApplicationPackage _package;

    public BundleTestDevice(bool installAdapter = true, string profileName = "android")
    {
        FrameworkState.Reset();
        Root = Directory.CreateTempSubdirectory("orvik-bundles-").FullName;
        _package = TestPackage.Create(Path.Combine(Root, "Tidepool.apk"), new Dictionary<string, string> { [Log.CONFIG_FILE_NAME] = LogConfig });
        Player = TestPlayers.Headless(DeviceProfile.Named(profileName), Path.Combine(Root, "data"), _package);
        Player.Log.MessageLogged += message => Lines.Add(message.Message);
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_NotWebGL();
        Log.Reload();
        Adapter = new FileBundleAdapter(Player, Path.Combine(Root, "package"));
        if (installAdapter)
        {
            BundleAdapterUtils.InitAdapter(Adapter);
        }
        Lines.Clear();
    }

    public const int MaxFrames = 1_000_000;

    public string Root { get; }

    public Player Player { get; }

    public FileBundleAdapter Adapter { get; }

    public List<string> Lines { get; } = [];

    public string Platform => AssetBundleManager.PlatformName;

    /// <summary>The folder packaged bundles are read from.</summary>
    public string BundleFolder => Path.Combine(Root, "package", Platform);

    /// <summary>Writes a packaged bundle with text assets of the given names (each holding its own name).</summary>
    public byte[] WriteBundle(string name, params string[] assets)
    {
        var writer = new BundleWriter(name);
        foreach (var asset in assets)
        {
            writer.AddText(asset, AssetKind.Text, asset);
        }
        return WriteBundle(writer);
    }

    public byte[] WriteBundle(BundleWriter writer)
    {
        var path = Path.Combine(BundleFolder, writer.BundleName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return writer.WriteTo(path);
    }

    /// <summary>Writes the platform manifest bundle listing the bundles.</summary>
    public void WriteManifest(params ManifestBundle[] bundles) =>
        WriteBundle(BundleWriter.ForManifest(Platform, BundleManifest.Build(bundles)));

    /// <summary>Writes the bundles and a manifest of them: name → (dependencies, variant).</summary>
    public void WriteSet(params (string Name, string[] Dependencies, string? Variant, string[] Assets)[] bundles) =>
        WriteManifest([.. bundles.Select(b => ManifestBundle.For(b.Name, WriteBundle(b.Name, b.Assets), b.Dependencies, b.Variant))]);

    /// <summary>Runs the manager's step each frame until the condition holds.</summary>
    public void StepUntil(Func<bool> condition) =>
        Assert.True(Player.RunUntil(() => { AssetBundleManager.Update(); return condition(); }, MaxFrames), "condition never held");

    /// <summary>Runs one frame and the manager's step.</summary>
    public void Step()
    {
        Player.RunFrames(1);
        AssetBundleManager.Update();
    }

    /// <summary>Starts the manager and waits until it is ready.</summary>
    public void Ready()
    {
        AssetBundleManager.Initialize();
        StepUntil(() => AssetBundleManager.HasLoadedInitBundle);
    }

    /// <summary>Lines of a log category, without the category mark.</summary>
    public IEnumerable<string> LinesOf(string category) =>
        Lines.Where(l => l.StartsWith($"[{category}] ", StringComparison.Ordinal)).Select(l => l[(category.Length + 3)..]);

    public void Dispose()
    {
        if (UpdateManager.Get() is { } updates)
        {
            Player.DestroyImmediate(updates);
        }
        Player.Dispose();
        _package.Dispose();
        FrameworkState.Reset();
        Directory.Delete(Root, recursive: true);
    }
}
