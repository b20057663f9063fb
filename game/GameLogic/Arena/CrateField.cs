using GameLogic.Round;
using Tidepool.Engine;
using Tidepool.Engine.Pool;

namespace GameLogic.Arena;

/// <summary>
/// The arena's crates. A crate that is hit breaks: it goes, a burst of pieces from the effects pool takes its place
/// for <see cref="CrateBurst.Seconds"/> and goes back to the pool, the round counts it, and the crate comes back after
/// <see cref="RespawnSeconds"/>.
/// </summary>
public sealed class CrateField : Component
{
    /// <summary>The player's pool the arena's effects come from.</summary>
    public const string EffectsPool = "Arena Effects";

    public const float RespawnSeconds = 10f;

    private double[] _backAt = [];

    /// <summary>Every crate, broken or not; the attack's hit test searches this list.</summary>
    public List<SceneObject?> Crates { get; private set; } = [];

    /// <summary>The object the pool copies for each burst; kept inactive.</summary>
    public SceneObject? BurstTemplate { get; private set; }

    public int Broken { get; private set; }

    /// <summary>The field's crates and its burst template, made under <paramref name="host"/>.</summary>
    public static CrateField Build(SceneObject host, int count)
    {
        var field = host.AddComponent<CrateField>();
        field.Crates = CrateBuilder.Build(host.Player, host.Transform, count);
        field._backAt = new double[count];
        field.BurstTemplate = CrateBurst.BuildTemplate(host.Player, host.Transform);
        host.Player.Pools.GetOrCreate(EffectsPool).Create(field.BurstTemplate, new TemplatePoolSettings { PreloadAmount = 4 });
        return field;
    }

    /// <summary>Breaks a crate of this field that is standing; any other object is left alone.</summary>
    public void Break(SceneObject crate)
    {
        var index = Crates.IndexOf(crate);
        if (index < 0 || !crate.ActiveSelf || BurstTemplate is null)
        {
            return;
        }
        var pool = Player.Pools.GetOrCreate(EffectsPool);
        var burst = pool.Spawn(BurstTemplate, crate.Transform.Position, crate.Transform.Rotation);
        pool.Despawn(burst.SceneObject, CrateBurst.Seconds);
        crate.SetActive(false);
        _backAt[index] = Player.Time.Time + RespawnSeconds;
        Broken++;
        RoundScore.Current.CrateBroken();
        Player.Log.Info($"[Arena] {crate.Name} breaks");
    }

    protected override void OnUpdate()
    {
        var now = Player.Time.Time;
        for (var i = 0; i < _backAt.Length; i++)
        {
            if (_backAt[i] > 0 && now >= _backAt[i] && Crates[i] is { IsDestroyed: false } crate)
            {
                _backAt[i] = 0;
                crate.SetActive(true);
            }
        }
    }
}
