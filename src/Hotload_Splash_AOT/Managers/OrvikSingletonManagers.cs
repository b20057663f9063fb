#pragma warning disable IDE1006 // _instance keeps the framework's established spelling.

using Tidepool.Engine;

namespace Hotload_Splash_AOT;

/// <summary>
/// The persistent host of the manager components: one scene object that survives scene loads, made on first
/// use or taken from the start-up scene when that scene carries it.
/// </summary>
public class OrvikSingletonManagers : Component
{
    private static OrvikSingletonManagers? _instance;

    /// <summary>The recorded host; a new object named after this class is made when there is none.</summary>
    public static OrvikSingletonManagers Instance
    {
        get
        {
            if (_instance is null)
            {
                var host = CurrentPlayer().CreateObject(nameof(OrvikSingletonManagers));
                _instance = host.AddComponent<OrvikSingletonManagers>();
            }
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>The host's component of type <typeparamref name="T"/>, added first when it has none.</summary>
    public static T TryAddManager<T>()
        where T : Component, new()
    {
        var host = Instance.SceneObject;
        return host.GetComponent<T>() ?? host.AddComponent<T>();
    }

    protected override void OnCreate()
    {
        if (_instance is not null)
        {
            return;
        }
        _instance = this;
        Player.Scenes.KeepAcrossLoads(SceneObject);
    }

    // A host that is gone (its player quit) must not be handed out again.
    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static Player CurrentPlayer() =>
        Player.Current ?? throw new InvalidOperationException("The manager host needs a running player, and none is running.");
}
