using Orvik;
using Tidepool.Orvik.Tests.Assets.Manager;

namespace Tidepool.Orvik.Tests.Assets.Loader;

/// <summary>A bundle test device whose frames are driven by an asset loader component on a persistent host.</summary>
internal sealed class LoaderTestDevice : IDisposable
{
    public LoaderTestDevice()
    {
        Bundles = new BundleTestDevice();
    }

    public BundleTestDevice Bundles { get; }

    public AssetLoader? Component { get; private set; }

    /// <summary>Adds the loader component, which starts the bundle manager.</summary>
    public AssetLoader Start()
    {
        var host = Bundles.Player.CreateObject("OrvikSingletonManagers");
        Bundles.Player.Scenes.KeepAcrossLoads(host);
        Component = host.AddComponent<AssetLoader>();
        return Component;
    }

    /// <summary>Adds the component and waits until the manager is ready.</summary>
    public void Ready()
    {
        Start();
        RunUntil(() => AssetBundleManager.HasLoadedInitBundle);
    }

    /// <summary>Runs frames (the component steps the manager) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition) =>
        Assert.True(Bundles.Player.RunUntil(condition, BundleTestDevice.MaxFrames), "condition never held");

    public void Dispose()
    {
        Bundles.Dispose();
    }
}
