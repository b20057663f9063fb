using System.Reflection;
using Hotload_Splash_AOT;
using Orvik_BundleAdapter;
using Tidepool.Publish.Code;
using Tidepool.Orvik.Tests.Assets.Typed;

namespace Tidepool.Orvik.Tests.Hotload;

public sealed class SampleGameCodeTests : IDisposable
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), "orvik-hotload-publish-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [Fact]
    public void The_published_game_code_loads_and_installs_the_asset_pack_adapter()
    {
        var published = CodePublisher.Publish(new CodePublishOptions
        {
            AssemblyPath = GameContentBundles.BuiltGameLogic(),
            OutputFolder = Path.Combine(_work, "resources"),
            KeyFolder = Path.Combine(_work, "keys"),
            // The resource version of a device without an update cache.
            ResourceVersion = 0,
        });
        using var content = new HotloadContent();
        content.Files["client.config"] = HotloadContent.ClientConfig(published.PublicKey);
        foreach (var file in Directory.GetFiles(Path.Combine(_work, "resources", "Hotload")))
        {
            content.Files["Hotload/" + Path.GetFileName(file)] = File.ReadAllBytes(file);
        }
        using var device = HotloadDevice.Start(content);
        Assembly? game = null;

        Hotload_DataLoader.LoadConfig(config =>
            Hotload_DataLoader.LoadAOTMetas(config, registered =>
                Hotload_DataLoader.LoadHotUpdateDlls(registered, (_, loaded) => game = loaded)));
        device.RunUntil(() => game is not null);
        game!.GetType("Orvik_BundleAdapter.BundleAdapterManager")!.GetMethod("InitAdapter", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null);

        Assert.IsType<BundleAdapter_AssetDelivery>(BundleAdapterUtils.Adapter);
        Assert.Contains("Load Dll(Metadata), dllName:(Orvik), dataFileName:(Hotload/Orvik.dll.bytes) load success", device.HotloadLines);
    }
}
