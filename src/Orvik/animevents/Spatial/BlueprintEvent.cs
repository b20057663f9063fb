/*
 * Spawns a template when the event starts: Start checks the asset, resolves the mount, takes an
 * instance from the ABObject, places it and, for a positive duration, books its return at once.
 * Stop hands a still active instance back early. LoadBlueprint should have run well before Start,
 * because loading is asynchronous and Start spawns nothing while the asset is missing. m_instance
 * holds the latest spawn, which FindInstance offers by template name.
 */
using System.Numerics;
using Tidepool.Engine;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Spawns an object template at a mount point, attached or placed, and hands it back after a time.</summary>
[EventMenu("播放Blueprint")]
public sealed class BlueprintEvent : KinemoEvent
{
    /// <summary>
    /// The numbers are passed to MountPoint.Resolve, where 0 means the caller itself and 1 a child
    /// of a spawned object, so they must keep their values.
    /// </summary>
    public enum Space
    {
        World = 0,
        Scene = 1,
        Self = 2,
        Follow = 3,
    }

    public ABObject? blueprint;

    [Show("持续时间")]
    public float duration = 0.5f;

    [Show("空间")]
    public Space space = Space.Self;

    [Show("绑点")]
    public string mount = "";

    [Show("跟随绑点")]
    public bool attach;

    [Show("跟着缩放")]
    public bool scaleFlowCaller;

    [Show("位置")]
    public VarVector3? position;

    [Show("方向")]
    public VarQuaternion? rotation;

    [Show("缩放")]
    public VarVector3? scale = new() { value = Vector3.One };

    [Show("朝向目标")]
    public VarSceneObject? lookAt;

    private readonly MountPoint m_mount = new();
    private Transform? m_instance;

    /// <summary>The spawned object's transform while it lives.</summary>
    public Transform? instance => m_instance;

    public override void LoadBlueprint() => blueprint?.Load();

    public override void Destroy() => blueprint?.Destroy();

    /// <summary>
    /// Compares the template's name, not the instance's, and gives null once the instance is
    /// destroyed.
    /// </summary>
    public override SceneObject? FindInstance(string name) =>
        blueprint is not null && m_instance is { SceneObject: { IsDestroyed: false } spawned } && TemplateName() == name ? spawned : null;

    public override void Start(SceneObject caller)
    {
        var emitter = KinemoEventEmitter.current;
        if (blueprint is null)
        {
            Log.KinemoEvent.Error("BlueprintEvent - Blueprint is null, Maybe parse failed!  at {0}: {1}", emitter?.Name, emitter?.firingStateName);
            return;
        }
        if (blueprint.GetObject() is null)
        {
            Log.KinemoEvent.Error("BlueprintEvent - {0} load failed!  at {1}: {2}", blueprint.assetPath, emitter?.Name, emitter?.firingStateName);
            blueprint.Load();
            return;
        }
        var parent = m_mount.Resolve(caller, (int)space, mount);
        if (parent is null)
        {
            return;
        }
        m_instance = blueprint.Instance();
        if (m_instance is null)
        {
            Log.KinemoEvent.Error("BlueprintEvent - instance blueprint failed. ({0})", blueprint.assetPath);
            return;
        }
        Place(m_instance, parent, caller);
        if (lookAt?.value is { IsDestroyed: false } target)
        {
            // Runs after Place because it needs the final position, and replaces the rotation set
            // there. The event's own rotation applies first, then the turn towards the target.
            var look = TransformAxes.LookRotation(target.Transform.Position - m_instance.Position);
            m_instance.Rotation = look * (Quaternion)rotation;
        }
        // With a duration of zero or less no return is booked, and the instance stays until Stop.
        if (duration > 0)
        {
            blueprint.Uninstance(m_instance, duration);
        }
    }

    public override void Stop()
    {
        if (m_instance is { SceneObject.ActiveInHierarchy: true } live)
        {
            blueprint?.Uninstance(live);
        }
    }

    private void Place(Transform spawned, Transform parent, SceneObject caller)
    {
        Vector3 localPosition = position;
        Quaternion localRotation = rotation;
        Vector3 ownScale = scale;
        // Multiplied per component: an own scale of (1, 2, 1) under a caller scaled (2, 2, 2)
        // gives (2, 4, 2). The attached branch uses ownScale, as a child already takes on its
        // parent's scale.
        var s = scaleFlowCaller ? ownScale * caller.Transform.LossyScale : ownScale;
        // Follow attaches regardless of the flag, Scene and Self only when attach is set, and
        // World not even then.
        if (space == Space.Follow || (space is Space.Scene or Space.Self && attach))
        {
            spawned.SetParent(parent, keepWorldPosition: false);
            spawned.LocalPosition = localPosition;
            spawned.LocalRotation = localRotation;
            spawned.LocalScale = ownScale;
        }
        else if (space is Space.Scene or Space.Self)
        {
            // Uses the mount's pose at this moment without attaching to it, so later movement of
            // the mount is not followed.
            spawned.Position = parent.TransformPoint(localPosition);
            spawned.Rotation = parent.Rotation * localRotation;
            spawned.LocalScale = s;
        }
        else
        {
            spawned.Position = localPosition;
            spawned.Rotation = localRotation;
            spawned.LocalScale = s;
        }
    }

    private string? TemplateName() => blueprint?.GetObject() switch
    {
        SceneObject template => template.Name,
        Tidepool.Engine.Scenes.PrefabDocument prefab => prefab.Name,
        _ => null,
    };
}
