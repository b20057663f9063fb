using Tidepool.Engine;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// A timed event of an animator state. Public fields are the stored data; the emitter calls <see cref="Start"/> when
/// the state's normalized time passes <see cref="normalizedTime"/> (see <see cref="KinemoEventEmitter"/>).
/// </summary>
public abstract class KinemoEvent
{
    [Show("事件调用者")]
    public VarOwnerDefault? owner;

    [Show("触发时间")]
    public float normalizedTime;

    [Show("重要事件")]
    public bool critical;

    [Show("启用")]
    public bool isEnable = true;

    [Show("随动作停止")]
    public bool stopByAnimator;

    public EventCondition? condition = new();

    /// <summary>Runs the event on <paramref name="caller"/>, the object it was fired for.</summary>
    public abstract void Start(SceneObject caller);

    public virtual void Stop()
    {
    }

    /// <summary>Loads the event's assets ahead of time.</summary>
    public virtual void LoadBlueprint()
    {
    }

    /// <summary>A live object this event spawned under that name, or null.</summary>
    public virtual SceneObject? FindInstance(string name) => null;

    /// <summary>Releases the event's assets.</summary>
    public virtual void Destroy()
    {
    }
}
