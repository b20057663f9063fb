using Tidepool.Engine.Scenes;

namespace Tidepool.Engine;

public sealed partial class Player
{
    /// <summary>
    /// Copies an object with its children and components, under <paramref name="parent"/> or as a root of the
    /// active scene. Members that documents can set are copied; references into the copied tree point at the
    /// copy, references outside it are kept. An active copy gets its creation callbacks at once.
    /// </summary>
    public SceneObject Copy(SceneObject original, Transform? parent = null) => ObjectCopier.Copy(this, original, parent);
}
