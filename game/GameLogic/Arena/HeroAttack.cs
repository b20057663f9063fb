using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Animation;
using Tidepool.Engine.Assets;

namespace GameLogic.Arena;

/// <summary>
/// The hero's animator and its attack events, loaded from the characters bundle: the attack state plays a click,
/// shakes the camera, looks for crates in front of the hero, spawns a spark at the hand and slows time for a moment.
/// The crates the hit test found are logged by name and break.
/// </summary>
public sealed class HeroAttack : Component
{
    public const string Bundle = "characters.bundle";
    public const string ControllerAsset = "Characters/hero-animator.json";
    public const string EventsAsset = "Characters/hero-events.json";

    /// <summary>The event variable the hit test searches, and the one it fills with what it found.</summary>
    public const string CratesVariable = "Crates";
    public const string HitsVariable = "Hits";

    private Animator? _animator;
    private KinemoEventEmitter? _emitter;

    /// <summary>The objects the attack can hit.</summary>
    public List<SceneObject?> Crates { get; set; } = [];

    /// <summary>Where the crates that are hit break.</summary>
    public CrateField? Field { get; set; }

    public bool IsReady => _emitter is not null;

    public void Attack() => _animator?.SetTrigger("Attack");

    public void SetSpeed(float speed) => _animator?.SetFloat("Speed", speed);

    protected override void OnStart() =>
        AssetLoader.LoadAssetAsync<DataAsset>(Bundle, ControllerAsset, (_, data, _) => ControllerLoaded(data));

    private void ControllerLoaded(DataAsset? data)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (data is null)
        {
            Player.Log.Error($"[Arena] the hero's animator {ControllerAsset} did not load from {Bundle}");
            return;
        }
        try
        {
            var controller = AnimatorController.Parse(data.Text);
            _animator = SceneObject.AddComponent<Animator>();
            _animator.Controller = controller;
        }
        catch (FormatException error)
        {
            Player.Log.Error($"[Arena] the hero's animator {ControllerAsset} is refused: {error.Message}");
            return;
        }
        AssetLoader.LoadAssetAsync<DataAsset>(Bundle, EventsAsset, (_, events, _) => EventsLoaded(events));
    }

    private void EventsLoaded(DataAsset? data)
    {
        if (IsDestroyed || KinemoEventAsset.FromData(data) is not { } asset)
        {
            Player.Log.Error($"[Arena] the hero's attack events {EventsAsset} did not load from {Bundle}");
            return;
        }
        var emitter = SceneObject.AddComponent<KinemoEventEmitter>();
        emitter.usePool = true;
        emitter.preloadAllBlueprint = true;
        emitter.dataSource = asset;
        if (!emitter.LoadData(true))
        {
            return;
        }
        if (emitter.variables.GetVariable(CratesVariable, typeof(VarSceneObjects)) is VarSceneObjects crates)
        {
            crates.value = Crates;
        }
        _emitter = emitter;
        Player.Log.Info($"[Arena] hero animator and attack events ready ({Crates.Count} crates)");
    }

    // Called by the attack state's function event, just after its hit test.
    private void OnAttackHit()
    {
        var hits = _emitter?.variables.GetVariable(HitsVariable, typeof(VarSceneObjects)) as VarSceneObjects;
        var hit = false;
        if (hits?.value is { } found)
        {
            // The hit test also finds crates that are broken and waiting to come back.
            foreach (var crate in found)
            {
                if (crate is { ActiveSelf: true })
                {
                    hit = true;
                    Player.Log.Info($"[Arena] attack hits {crate.Name}");
                    Field?.Break(crate);
                }
            }
        }
        if (!hit)
        {
            Player.Log.Info("[Arena] attack hits nothing");
        }
    }
}
