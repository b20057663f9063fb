namespace Tidepool.Engine.Scenes;

/// <summary>Makes live objects from prefab documents: a game loads a prefab from a bundle and calls <c>Player.Instantiate(prefab)</c> for each copy.</summary>
public static class PrefabInstantiation
{
    /// <summary>
    /// Builds a new copy of the prefab's object under <paramref name="parent"/>, or as a root of the active
    /// scene; references inside the prefab point into the new copy. An active copy gets its creation callbacks at once.
    /// </summary>
    public static SceneObject Instantiate(this Player player, PrefabDocument prefab, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var roots = SceneBuilder.BuildInactive(player, prefab.Document, null, parent);
        SceneBuilder.Activate(roots, prefab.Document);
        return roots[0];
    }
}
