using Tidepool.Engine;

namespace Orvik;

/// <summary>
/// Where a spatial event works: the caller, or a child of it named by the mount text, or (in scene space) a child of
/// an object the same state spawned ("Effect.Socket"). The child found is kept until the base object or the text changes.
/// </summary>
internal sealed class MountPoint
{
    private const int SPACE_SCENE = 1;

    private string? m_prevMount;
    private Transform? m_prevMountTransform;

    /// <summary>The transform to use, or null when a spawned object the mount names is not alive (logged).</summary>
    public Transform? Resolve(SceneObject caller, int space, string? mount)
    {
        if (space == 0 || string.IsNullOrEmpty(mount))
        {
            return caller.Transform;
        }
        var baseObject = caller;
        var childName = mount;
        if (space == SPACE_SCENE)
        {
            var parts = mount.Split('.');
            var instance = KinemoEventEmitter.current?.fireingState?.FindInstance(parts[0]);
            if (instance is null)
            {
                Log.KinemoEvent.Error("BlueprintEvent - not find scene object {0}", parts[0]);
                return null;
            }
            baseObject = instance;
            childName = parts.Length > 1 ? parts[1] : instance.Name;
        }
        if (m_prevMountTransform is null || m_prevMountTransform.SceneObject.IsDestroyed || !IsUnder(m_prevMountTransform, baseObject) || m_prevMount != mount)
        {
            var found = SceneUtils.FindChild(baseObject, childName);
            if (found is not null)
            {
                m_prevMountTransform = found.Transform;
                m_prevMount = mount;
            }
        }
        return m_prevMountTransform is { SceneObject.IsDestroyed: false } cached ? cached : caller.Transform;
    }

    private static bool IsUnder(Transform transform, SceneObject baseObject)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == baseObject)
            {
                return true;
            }
        }
        return false;
    }
}
