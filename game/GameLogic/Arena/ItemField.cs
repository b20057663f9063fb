using System.Numerics;
using GameLogic.Round;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Render;

namespace GameLogic.Arena;

/// <summary>
/// Shells and gems lying about the arena, glowing through the screen effects and turning in place. Walking over one
/// picks it up: it goes with a chime, the round counts it, and it comes back after <see cref="RespawnSeconds"/>.
/// </summary>
public sealed class ItemField : Component
{
    /// <summary>How near the hero's feet must come to an item's centre on the ground.</summary>
    public const float PickRadius = 0.8f;

    public const float RespawnSeconds = 12f;

    private const float TurnSpeed = 90f;
    private const float Height = 0.45f;

    private static readonly (string Name, PrimitiveShape Shape, Vector3 Size, string Color, Vector2 Place)[] s_items =
    [
        ("Shell 1", PrimitiveShape.Sphere, new(0.5f, 0.25f, 0.5f), "#FF9FC0", new(-2.5f, -4f)),
        ("Gem 1", PrimitiveShape.Cube, new(0.35f), "#6FE8FF", new(2.5f, -1f)),
        ("Shell 2", PrimitiveShape.Sphere, new(0.5f, 0.25f, 0.5f), "#FF9FC0", new(-6f, 2f)),
        ("Gem 2", PrimitiveShape.Cube, new(0.35f), "#6FE8FF", new(5f, 5f)),
        ("Shell 3", PrimitiveShape.Sphere, new(0.5f, 0.25f, 0.5f), "#FF9FC0", new(0f, 8f)),
    ];

    private readonly List<SceneObject> _items = [];
    private double[] _backAt = [];
    private AudioBase? _chime;
    private float _angle;

    /// <summary>Whose feet pick the items up.</summary>
    public Transform? Hero { get; set; }

    public IReadOnlyList<SceneObject> Items => _items;

    /// <summary>The field's items made under <paramref name="host"/>, with its pick-up sound.</summary>
    public static ItemField Build(SceneObject host)
    {
        var field = host.AddComponent<ItemField>();
        var player = host.Player;
        foreach (var (name, shape, size, color, place) in s_items)
        {
            var item = player.CreateObject(name, host.Transform);
            item.Transform.LocalPosition = new Vector3(place.X, Height, place.Y);
            var renderer = item.AddComponent<ShapeRenderer>();
            (renderer.Shape, renderer.Size, renderer.Color) = (shape, size, Color.FromHex(color));
            item.AddComponent<ScreenEffectGlow>();
            field._items.Add(item);
        }
        field._backAt = new double[field._items.Count];
        field._chime = host.AddComponent<AudioBase>();
        field._chime.audioType = AudioType.audio_Effet;
        field._chime.audioClip = Chime.Make();
        field._chime.volume = 0.7f;
        return field;
    }

    protected override void OnUpdate()
    {
        var now = Player.Time.Time;
        _angle = (_angle + (TurnSpeed * Player.Time.DeltaTime)) % 360f;
        var turn = Quaternion.CreateFromYawPitchRoll(_angle * MathF.PI / 180f, 0, 0);
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.ActiveSelf)
            {
                if (now >= _backAt[i])
                {
                    item.SetActive(true);
                }
                continue;
            }
            item.Transform.LocalRotation = turn;
            if (Hero is not null && Near(Hero.Position, item.Transform.Position))
            {
                Pick(i, now);
            }
        }
    }

    private static bool Near(Vector3 feet, Vector3 item) =>
        Vector2.DistanceSquared(new Vector2(feet.X, feet.Z), new Vector2(item.X, item.Z)) < PickRadius * PickRadius;

    private void Pick(int index, double now)
    {
        var item = _items[index];
        item.SetActive(false);
        _backAt[index] = now + RespawnSeconds;
        RoundScore.Current.ItemPicked();
        SoundManager.Get()?.PlaySound(_chime);
        Player.Log.Info($"[Arena] picked {item.Name}");
    }
}
