namespace Tidepool.Engine.Scenes;

/// <summary>
/// Where the assets named by scene and prefab documents come from. Called from loading worker threads,
/// so implementations must be thread-safe.
/// </summary>
public interface ISceneAssetSource
{
    /// <summary>
    /// The asset at <paramref name="path"/> (inside <paramref name="bundle"/> when one is named), made into
    /// <paramref name="type"/>; null when the source has no such asset. Throws when the asset exists but
    /// cannot be made into that type.
    /// </summary>
    object? LoadAsset(Type type, string? bundle, string path);
}
