using Tidepool.Engine.Assets;

namespace Orvik_BundleAdapter;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>A pending bundle open made by an adapter, polled once per frame.</summary>
public abstract class BaseBundleRequest
{
    /// <summary>The open bundle once done, else null.</summary>
    public abstract Bundle? assetBundle { get; }

    public abstract bool isDone { get; }

    /// <summary>Progress in 0..1.</summary>
    public abstract float progress { get; }

    /// <summary>Error text; empty when there is none.</summary>
    public abstract string error { get; }

    /// <summary>Advances the request.</summary>
    public abstract void Update();

    /// <summary>Drops what the request holds.</summary>
    public abstract void Release();
}
