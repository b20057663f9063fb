using System.Collections;
using Tidepool.Engine.Routines;

namespace Tidepool.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the callbacks you need; the player calls them on the
/// main thread in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> at once when the component is added to an active object (else when the object first becomes active);</item>
/// <item><see cref="OnEnable"/> right after creation and whenever the component or its object becomes active again;</item>
/// <item><see cref="OnStart"/> once, at the start of the next frame's update (before its first <see cref="OnUpdate"/>);</item>
/// <item>every frame: <see cref="OnFixedUpdate"/> (zero or more fixed steps), <see cref="OnUpdate"/>, then <see cref="OnLateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed, and <see cref="OnDestroy"/> when destroyed (if it was created).</item>
/// </list>
/// <see cref="OnFocusChanged"/> and <see cref="OnPauseChanged"/> come when the window gains or loses focus or the
/// application pauses; <see cref="OnQuit"/> comes to every live component before the final disable and destroy on quit.
/// A callback that throws is logged and the frame goes on. Components added during a frame start at the next one;
/// destruction requested during a frame happens at its end, and a component marked for destruction gets no more
/// per-frame callbacks. Routines stop when their object is deactivated or destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Player Player => SceneObject.Player;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (SceneObject is null || IsDestroyed || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                Player.Lifecycle.Activate(this);
            }
            else
            {
                Player.Lifecycle.Deactivate(this);
            }
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool IsLive { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedUpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    internal List<Routine> Routines => _routines ??= [];

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";

    /// <summary>Starts a routine that runs now up to its first yield, then on later frames.</summary>
    public Routine StartRoutine(IEnumerator body) => Player.Routines.Start(this, body);

    public void StopRoutine(Routine routine) => Player.Routines.Stop(routine);

    public void StopAllRoutines() => Player.Routines.StopAll(this);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnFocusChanged(bool hasFocus)
    {
    }

    protected internal virtual void OnPauseChanged(bool paused)
    {
    }

    protected internal virtual void OnQuit()
    {
    }
}
