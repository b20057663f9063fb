using Tidepool.Engine.Render;
using Tidepool.Engine.Scenes;

namespace Tidepool.Engine.Assets;

/// <summary>
/// An open bundle. Asset names compare ignoring case, and an asset is found by its full name or by its file
/// name without folder and extension ("UI/Icons/coin.png" or "coin"; the first in the table wins). Each asset
/// decodes once; the bundle holds what it decoded until it is closed. Loads are thread-safe.
/// </summary>
public sealed class Bundle
{
    private readonly object _gate = new();
    private readonly BundleContents _contents;
    private const long QuickTextLimit = 16 * 1024;

    private readonly BundleData _data;
    private readonly Dictionary<string, int> _byName;
    private readonly Dictionary<string, int> _byShortName;
    private readonly object?[] _loaded;
    private readonly Sprite[]?[] _sprites;
    private volatile bool _closed;

    internal Bundle(BundleStore store, string source, BundleContents contents, BundleData data)
    {
        Store = store;
        Source = source;
        _contents = contents;
        _data = data;
        _loaded = new object?[contents.Entries.Count];
        _sprites = new Sprite[]?[contents.Entries.Count];
        _byName = contents.ByName;
        _byShortName = contents.ByShortName;
        AllAssetNames = contents.AllAssetNames;
        AssetSource = new BundleAssetSource(store, this);
    }

    /// <summary>The name the bundle was written with.</summary>
    public string Name => _contents.Name;

    /// <summary>The file it was opened from, or the label given for bytes in memory.</summary>
    public string Source { get; }

    public IReadOnlyList<BundleEntry> Entries => _contents.Entries;

    public IReadOnlyList<string> AllAssetNames { get; }

    /// <summary>The names of its scene assets, in table order.</summary>
    public IReadOnlyList<string> ScenePaths => _contents.ScenePaths;

    public bool IsClosed => _closed;

    /// <summary>Resolves asset references of documents in this bundle: this bundle first, other open bundles by name.</summary>
    public BundleAssetSource AssetSource { get; }

    internal BundleStore Store { get; }

    /// <summary>Decoded assets the bundle holds now, sprites included.</summary>
    internal int LoadedCount
    {
        get
        {
            lock (_gate)
            {
                return _loaded.Count(o => o is not null) + _sprites.Sum(s => s?.Length ?? 0);
            }
        }
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>The table entry of an asset, or null.</summary>
    public BundleEntry? FindEntry(string name) => IndexOf(name) is var i and >= 0 ? _contents.Entries[i] : null;

    /// <summary>Starts loading the asset as <paramref name="type"/>; see <see cref="LoadAsset"/> for what fits which kind.</summary>
    public AssetLoadOperation LoadAssetAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (_closed)
        {
            return new AssetLoadOperation(this, name, type, ClosedError());
        }
        var index = IndexOf(name);
        if (index < 0 && !(type == typeof(Sprite) && FindSprite(name).TextureIndex >= 0))
        {
            return new AssetLoadOperation(this, name, type, MissingError(name));
        }
        return index >= 0 && IsQuickToLoad(_contents.Entries[index])
            ? AssetLoadOperation.RunNow(this, name, type)
            : AssetLoadOperation.Start(this, name, type, withSubAssets: false);
    }

    // Small texts in memory cost less to decode than a hand-over to a worker thread. Pictures stay on workers,
    // however small: decoding them on the calling thread keeps it from the rest of a large load.
    private bool IsQuickToLoad(BundleEntry entry) =>
        _data.IsInMemory && entry is { Kind: AssetKind.Text or AssetKind.Data, Length: <= QuickTextLimit };

    public AssetLoadOperation LoadAssetAsync<T>(string name)
        where T : class => LoadAssetAsync(name, typeof(T));

    /// <summary>Starts loading the asset with its sub-assets: a texture then its sprites; other kinds alone.</summary>
    public AssetLoadOperation LoadWithSubAssetsAsync(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var problem = _closed ? ClosedError() : Contains(name) ? null : MissingError(name);
        return problem is not null
            ? new AssetLoadOperation(this, name, typeof(object), problem)
            : AssetLoadOperation.Start(this, name, typeof(object), withSubAssets: true);
    }

    /// <summary>
    /// Loads and decodes on the calling thread. Each kind loads as its own type (texture, <see cref="AudioClip"/>,
    /// font face, <see cref="TextAsset"/>, <see cref="DataAsset"/>, prefab document, <see cref="SceneSource"/>,
    /// <see cref="Material"/>, <see cref="BundleManifest"/>) or a base of it; a texture also as a sprite (its first
    /// sprite, or the whole picture), a sprite also by its own name; text kinds also as string; any kind as byte[]
    /// (a fresh copy, not held).
    /// </summary>
    /// <exception cref="BundleException">The asset is missing, does not fit the type, cannot be decoded, or the bundle is closed.</exception>
    public object LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfClosed();
        var index = IndexOf(name);
        if (type == typeof(Sprite))
        {
            if (index >= 0 && _contents.Entries[index].Kind == AssetKind.Texture)
            {
                return SpritesOf(index)[0];
            }
            if (index < 0 && FindSprite(name) is var (textureIndex, spriteIndex) && textureIndex >= 0)
            {
                return SpritesOf(textureIndex)[spriteIndex];
            }
        }
        if (index < 0)
        {
            throw new BundleException(MissingError(name));
        }
        var entry = _contents.Entries[index];
        if (type == typeof(byte[]))
        {
            return ReadBytes(entry);
        }
        if (type == typeof(string) && AssetDecoder.IsText(entry.Kind))
        {
            return TextAsset.DecodeUtf8(ReadBytes(entry));
        }
        if (type.IsAssignableFrom(AssetDecoder.NaturalType(entry.Kind)))
        {
            return Decoded(index);
        }
        throw new BundleException($"Bundle '{Name}': '{entry.Name}' is an asset of kind {entry.Kind} and cannot be loaded as {type.Name}");
    }

    public T LoadAsset<T>(string name)
        where T : class => (T)LoadAsset(name, typeof(T));

    /// <summary>The asset followed by its sprites when it is a texture with sprites; decoded on the calling thread.</summary>
    public IReadOnlyList<object> LoadWithSubAssets(string name)
    {
        ThrowIfClosed();
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new BundleException(MissingError(name));
        }
        var main = Decoded(index);
        return _contents.Entries[index] is { Kind: AssetKind.Texture, SubAssets.Count: > 0 } ? [main, .. SpritesOf(index)] : [main];
    }

    /// <summary>The manifest of a manifest bundle.</summary>
    public BundleManifest LoadManifest() => LoadAsset<BundleManifest>(BundleManifest.AssetName);

    /// <summary>
    /// The scene path for a scene name: the path itself, or the first path whose file name without extension
    /// is the name, ignoring case. Null when the bundle has no such scene.
    /// </summary>
    public string? FindScenePath(string sceneName)
    {
        foreach (var path in ScenePaths)
        {
            if (string.Equals(path, sceneName, StringComparison.OrdinalIgnoreCase))
            {
                return path;
            }
        }
        return ScenePaths.FirstOrDefault(p => string.Equals(ShortName(p), sceneName, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A source for the scene loader: the scene's document from this bundle, its assets through <see cref="AssetSource"/>.</summary>
    /// <exception cref="BundleException">The bundle has no such scene or is closed.</exception>
    public SceneSource GetSceneSource(string sceneName)
    {
        ThrowIfClosed();
        var path = FindScenePath(sceneName) ?? throw new BundleException($"Bundle '{Name}' has no scene '{sceneName}'");
        return LoadAsset<SceneSource>(path);
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="destroyLoaded"/> the assets decoded from it are released
    /// (see <see cref="BundleStore.IsReleased"/>); without, they stay usable for as long as the game holds them.
    /// Loads still running finish with an error. Closing twice does nothing.
    /// </summary>
    public void Close(bool destroyLoaded)
    {
        List<object> loaded = [];
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }
            _closed = true;
            for (var i = 0; i < _loaded.Length; i++)
            {
                if (_loaded[i] is { } asset)
                {
                    loaded.Add(asset);
                }
                if (_sprites[i] is { } sprites)
                {
                    loaded.AddRange(sprites);
                }
                _loaded[i] = null;
                _sprites[i] = null;
            }
        }
        _data.Dispose();
        Store.Closed(this, loaded, destroyLoaded);
    }

    public override string ToString() => Name;

    internal bool CanFind(string name, Type type) =>
        IndexOf(name) >= 0 || (type == typeof(Sprite) && FindSprite(name).TextureIndex >= 0);

    internal byte[] ReadBytes(BundleEntry entry) => ReadBytes(entry, 0, (int)entry.Length);

    /// <summary><paramref name="count"/> bytes of the asset from <paramref name="offset"/>, which the caller keeps inside it.</summary>
    internal byte[] ReadBytes(BundleEntry entry, long offset, int count)
    {
        ThrowIfClosed();
        try
        {
            return _data.Read(entry.Offset + offset, count);
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException)
        {
            throw new BundleException(_closed ? ClosedError() : $"Bundle '{Name}': '{entry.Name}' could not be read from {Source}: {error.Message}", error);
        }
    }

    private object Decoded(int index)
    {
        lock (_gate)
        {
            if (_loaded[index] is { } held)
            {
                return held;
            }
        }
        var decoded = AssetDecoder.Decode(this, _contents.Entries[index]);
        lock (_gate)
        {
            ThrowIfClosed();
            return _loaded[index] ??= decoded;
        }
    }

    private Sprite[] SpritesOf(int index)
    {
        var texture = (Texture)Decoded(index);
        lock (_gate)
        {
            ThrowIfClosed();
            if (_sprites[index] is { } made)
            {
                return made;
            }
            var entry = _contents.Entries[index];
            try
            {
                return _sprites[index] = entry.SubAssets.Count == 0
                    ? [new Sprite(texture)]
                    : [.. entry.SubAssets.Select(s => new Sprite(s.Name, texture, new Rect(s.X, s.Y, s.Width, s.Height)))];
            }
            catch (ArgumentException error)
            {
                throw new BundleException($"Bundle '{Name}': {error.Message}", error);
            }
        }
    }

    private (int TextureIndex, int SpriteIndex) FindSprite(string name)
    {
        for (var i = 0; i < _contents.Entries.Count; i++)
        {
            var subs = _contents.Entries[i].SubAssets;
            for (var s = 0; s < subs.Count; s++)
            {
                if (string.Equals(subs[s].Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    return (i, s);
                }
            }
        }
        return (-1, -1);
    }

    private int IndexOf(string name) =>
        _byName.TryGetValue(name, out var index) || _byShortName.TryGetValue(name, out index) ? index : -1;

    private void ThrowIfClosed()
    {
        if (_closed)
        {
            throw new BundleException(ClosedError());
        }
    }

    private string ClosedError() => $"Bundle '{Name}' is closed";

    private string MissingError(string name) => $"Bundle '{Name}' has no asset '{name}'";

    /// <summary>The file name without folder and extension, by which an asset is also found.</summary>
    internal static string ShortName(string path)
    {
        var file = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
