using Tidepool.Engine.Assets;

namespace Tidepool.Engine.Tests.Assets;

/// <summary>A test player with a scratch folder for bundle files, and helpers that open bundles to the end.</summary>
internal sealed class BundleFixture : IDisposable
{
    public BundleFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tidepool-bundles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public Player Player { get; } = TestPlayers.Stepped();

    public string Folder { get; }

    public BundleStore Store => Player.Bundles;

    /// <summary>Writes the bundle to the scratch folder and opens it from there.</summary>
    public Bundle Open(BundleWriter writer)
    {
        var path = Path.Combine(Folder, writer.BundleName.Replace('/', '_') + ".bundle");
        writer.WriteTo(path);
        var operation = Finish(Store.OpenFileAsync(path));
        Assert.True(operation.Error is null, operation.Error);
        return operation.Bundle!;
    }

    public BundleOpenOperation Finish(BundleOpenOperation operation)
    {
        Assert.True(Player.RunUntil(() => operation.IsDone, 1_000_000), "the bundle never opened");
        return operation;
    }

    public AssetLoadOperation Finish(AssetLoadOperation operation)
    {
        Assert.True(Player.RunUntil(() => operation.IsDone, 1_000_000), "the asset never loaded");
        return operation;
    }

    /// <summary>Loads asynchronously and returns the asset, failing with the operation's error.</summary>
    public T Load<T>(Bundle bundle, string name)
        where T : class
    {
        var operation = Finish(bundle.LoadAssetAsync<T>(name));
        Assert.True(operation.Error is null, operation.Error);
        return Assert.IsType<T>(operation.Asset, exactMatch: false);
    }

    public void Dispose()
    {
        Player.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover scratch folder is harmless.
        }
    }
}
