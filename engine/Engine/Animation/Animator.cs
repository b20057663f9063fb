using Tidepool.Engine.Assets;

namespace Tidepool.Engine.Animation;

/// <summary>
/// Plays a controller's state machine on its object: each layer sits in a state (or blends into the next one), takes
/// transitions by exit time and parameter conditions, and writes its clips' curves. The controller comes inline
/// (<see cref="Controller"/>) or from a data asset (<see cref="ControllerAsset"/>). The player advances live animators
/// after the per-frame updates by scaled time times <see cref="Speed"/>.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _bound;
    private LayerPlayback[] _layers = [];
    private AnimatorParameters _parameters = new([]);
    private double _clock;
    private bool _registered;

    /// <summary>The state machine; setting another one starts it over in its default states.</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>A data asset holding a controller's JSON, read when <see cref="Controller"/> is not set.</summary>
    public DataAsset? ControllerAsset { get; set; }

    public float Speed { get; set; } = 1f;

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return _layers.Length;
        }
    }

    /// <summary>The hash that state infos report for a state name (its short name) or "Layer.State" (its full path).</summary>
    public static int StringToHash(string name) => StateHash.Of(name);

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => Layer(layer)?.CurrentInfo(_clock) ?? default;

    /// <summary>The state being blended in; all zero when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => Layer(layer)?.NextInfo(_clock) ?? default;

    public bool IsInTransition(int layer) => Layer(layer)?.InTransition ?? false;

    /// <summary>Jumps a layer to a state (by name or hash of the name) at a normalized time, dropping any transition.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, stateHash.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected internal override void OnEnable()
    {
        EnsureBound();
        Player.Animators.Add(this);
        _registered = true;
    }

    protected internal override void OnDisable()
    {
        if (_registered)
        {
            Player.Animators.Remove(this);
            _registered = false;
        }
    }

    internal void Advance(float deltaTime)
    {
        EnsureBound();
        var previous = _clock;
        _clock += deltaTime * Speed;
        foreach (var layer in _layers)
        {
            layer.Advance(previous, _clock, _parameters);
        }
        foreach (var layer in _layers)
        {
            layer.Sample(_clock);
        }
    }

    private void Play(int stateHash, int layer, float normalizedTime, string shown)
    {
        var playback = Layer(layer);
        var index = playback?.IndexOfHash(stateHash) ?? -1;
        if (playback is null || index < 0)
        {
            Player.Log.Warning($"Animator on {Name}: layer {layer} has no state {shown}");
            return;
        }
        playback.Play(index, _clock, normalizedTime);
    }

    private LayerPlayback? Layer(int index)
    {
        EnsureBound();
        return (uint)index < (uint)_layers.Length ? _layers[index] : null;
    }

    /// <summary>Binds the controller when it is new; the check alone is what every read of the animator pays.</summary>
    private void EnsureBound()
    {
        if (Controller is null || !ReferenceEquals(Controller, _bound))
        {
            Bind();
        }
    }

    private void Bind()
    {
        if (Controller is null && ControllerAsset is { IsReleased: false } asset)
        {
            try
            {
                Controller = AnimatorController.Parse(asset.Text);
            }
            catch (FormatException error)
            {
                Player.Log.Error($"Animator on {Name}: {asset.Name}: {error.Message}");
                ControllerAsset = null;
            }
        }
        if (ReferenceEquals(Controller, _bound))
        {
            return;
        }
        _bound = Controller;
        _clock = 0;
        var problem = Controller?.FindProblem();
        if (Controller is null || problem is not null)
        {
            if (problem is not null)
            {
                Player.Log.Error($"Animator on {Name}: {problem}");
            }
            _layers = [];
            _parameters = new([]);
            return;
        }
        _parameters = new AnimatorParameters(Controller.Parameters);
        _layers = [.. Controller.Layers.Select(BindLayer)];
    }
}
