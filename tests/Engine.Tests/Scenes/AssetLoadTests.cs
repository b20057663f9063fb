/*
 * Loads a scene whose asset source counts requests and notes the calling threads. The document
 * names three assets in five places, so the counts show that repeated paths are asked for once,
 * while the fields show that every place still gets its own result or stays null.
 */
using System.Collections.Concurrent;
using Tidepool.Engine.Scenes;

namespace Tidepool.Engine.Tests.Scenes;

public sealed class AssetLoadTests
{
    [Fact]
    public void Each_asset_of_a_document_is_asked_for_once_on_workers_and_a_failed_one_leaves_its_field_null_with_a_warning()
    {
        var source = new CountingSource();
        using var player = TestPlayers.Stepped();
        var warnings = SceneRun.Record(player, LogKind.Warning);
        const string document = """
            { "objects": [ { "name": "holder", "components": [ { "type": "AssetHolder", "fields": {
                "One": { "asset": "a.txt" },
                "Many": [ { "asset": "b.txt" }, { "asset": "a.txt" }, { "asset": "broken.txt" } ],
                "Broken": { "asset": "broken.txt" } } } ] } ] }
            """;

        SceneRun.Load(player, document, "Assets.json", assets: source);

        var holder = player.Find("holder")!.GetComponent<AssetHolder>()!;
        Assert.Equal("text of a.txt", holder.One);
        Assert.Equal(new string?[] { "text of b.txt", "text of a.txt", null }, holder.Many!.AsEnumerable());
        Assert.Null(holder.Broken);
        Assert.Equal(["a.txt", "b.txt", "broken.txt"], source.Asked.Keys.Order());
        Assert.All(source.Asked.Values, count => Assert.Equal(1, count));
        // The load is driven from this thread, so its id among the recorded ones would mean an
        // asset was read outside a worker.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, source.Threads);
        // The broken asset is requested once but used in two places, and each place gets its own
        // warning.
        Assert.Equal(2, warnings.Count(w => w.Contains("asset broken.txt could not be loaded: damaged", StringComparison.Ordinal)));
    }

    private sealed class CountingSource : ISceneAssetSource
    {
        public ConcurrentDictionary<string, int> Asked { get; } = new();
        public ConcurrentBag<int> Threads { get; } = [];

        public object? LoadAsset(Type type, string? bundle, string path)
        {
            // Workers may call at the same time, hence the concurrent collections.
            Asked.AddOrUpdate(path, 1, (_, count) => count + 1);
            Threads.Add(Environment.CurrentManagedThreadId);
            return path == "broken.txt" ? throw new InvalidDataException("damaged") : $"text of {path}";
        }
    }
}

/// <summary>
/// Its field names are the keys used in the document.
/// </summary>
public sealed class AssetHolder : Component
{
    public string? One;
    public string?[]? Many;
    public string? Broken;
}
