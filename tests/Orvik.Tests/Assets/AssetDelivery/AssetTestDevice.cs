using Orvik;
using Orvik_BundleAdapter;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Core.Files;

namespace Tidepool.Orvik.Tests.Assets.AssetDelivery;

/// <summary>
/// An emulated Android device with the asset-pack adapter installed, clean bundle manager, asset cache and
/// shared pack requests, and the asset log categories printing. Packs are written beside the package.
/// </summary>
internal sealed class AssetTestDevice : IDisposable
{
    private const string LogConfig = "[Asset]\nConsolePrinting = true\n[MissingAssets]\nConsolePrinting = true\n";

    private AssetTestDevice()
    {
        Device = TestDevice.Start("android", new Dictionary<string, string> { ["log.config"] = LogConfig });
        BundleAdapterUtils.InitAdapter(new BundleAdapter_AssetDelivery());
    }

    public TestDevice Device { get; }

    public List<string> Lines => Device.Lines;

    public static AssetTestDevice Start() => new();

    /// <summary>A bundle of that name holding one text asset "greeting".</summary>
    public static byte[] BundleBytes(string bundleName, string text = "hello") =>
        new BundleWriter(bundleName).AddText("greeting", AssetKind.Text, text).ToBytes();

    /// <summary>Writes an install-time pack beside the package.</summary>
    public void WritePack(string packName, params (string Entry, byte[] Bytes)[] entries)
    {
        var writer = new AssetPackWriter();
        foreach (var (entry, bytes) in entries)
        {
            writer.Add(entry, bytes);
        }
        writer.Write(Path.Combine(Path.GetDirectoryName(Device.PackagePath)!, AssetPackNames.FileNameFor(packName)));
    }

    /// <summary>Runs frames with the bundle manager's step until the condition holds.</summary>
    public bool StepUntil(Func<bool> condition) =>
        Device.Player.RunUntil(() =>
        {
            AssetBundleManager.Update();
            return condition();
        }, TestDevice.MaxFrames);

    /// <summary>Opens the bundle through the manager and waits until it is open or its load failed.</summary>
    public LoadedAssetBundle? OpenThroughManager(string bundleName, out string error)
    {
        AssetBundleManager.LoadAssetBundleAsync(bundleName);
        string latest = "";
        LoadedAssetBundle? record = null;
        StepUntil(() =>
        {
            record = AssetBundleManager.GetLoadedAssetBundle(bundleName, out latest);
            return record != null || latest.Length > 0;
        });
        error = latest;
        return record;
    }

    public void Dispose()
    {
        Device.Dispose();
    }
}
