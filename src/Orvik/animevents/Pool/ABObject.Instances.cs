/*
 * Turns the loaded template into live transforms and takes them back, through the shared spawn
 * pool when it is in use and by plain copying otherwise. The Instance overloads give null while
 * m_sceneObject is unset, so SetObject must have stored a template first. Uninstance asks UsesPool
 * again, so an instance goes back by the route in force at that moment.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Scenes;

namespace Orvik;

// Spawning and handing back instances of the loaded template.
public sealed partial class ABObject
{
    /// <summary>
    /// The pool is static and may be destroyed while handles still ask for it; they then fall back
    /// to copying.
    /// </summary>
    private bool UsesPool => m_usePool && spawnPool is { IsDestroyed: false };

    public Transform? Instance() => m_sceneObject is null ? null : UsesPool ? spawnPool!.Spawn(m_sceneObject) : Copy(null);

    /// <summary>A copy under <paramref name="parent"/>, put at the world origin with no rotation.</summary>
    public Transform? Instance(Transform? parent)
    {
        if (m_sceneObject is null)
        {
            return null;
        }
        if (UsesPool)
        {
            return spawnPool!.Spawn(m_sceneObject, parent);
        }
        var copy = Copy(parent)!;
        copy.Position = Vector3.Zero;
        copy.Rotation = Quaternion.Identity;
        return copy;
    }

    public Transform? Instance(Vector3 pos, Quaternion rot) => Instance(pos, rot, null);

    public Transform? Instance(Vector3 pos, Quaternion rot, Transform? parent)
    {
        if (m_sceneObject is null)
        {
            return null;
        }
        if (UsesPool)
        {
            return spawnPool!.Spawn(m_sceneObject, pos, rot, parent);
        }
        var copy = Copy(null)!;
        copy.Position = pos;
        copy.Rotation = rot;
        if (parent is not null)
        {
            // The world position is not kept here, so with a parent pos and rot act as local
            // values.
            copy.SetParent(parent, keepWorldPosition: false);
        }
        return copy;
    }

    /// <summary>The engine has no particle systems: there is nothing to spawn.</summary>
    public Transform? InstanceParticleSystem(Vector3 pos, Quaternion rot, Transform? parent) => null;

    public void Uninstance(Transform? instance) => Uninstance(instance, 0);

    public void Uninstance(Transform? instance, float delay)
    {
        if (instance is null || instance.SceneObject.IsDestroyed)
        {
            return;
        }
        if (UsesPool)
        {
            spawnPool!.Despawn(instance.SceneObject, delay);
            return;
        }
        var target = instance.SceneObject;
        if (delay <= 0)
        {
            target.Player.Destroy(target);
        }
        else
        {
            // The component counts down scaled time, so the wait grows longer while the time scale
            // is below 1.
            target.AddComponent<DestroyAfterSeconds>().seconds = delay;
        }
    }

    private Transform? Copy(Transform? parent)
    {
        var player = EnginePlayer.Current;
        // SetObject stores only these two kinds, which is why callers that checked m_sceneObject
        // may treat the result as not null.
        return m_sceneObject switch
        {
            PrefabDocument prefab => player.Instantiate(prefab, parent).Transform,
            SceneObject template => player.Copy(template, parent).Transform,
            _ => null,
        };
    }
}
