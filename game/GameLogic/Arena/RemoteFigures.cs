using System.Numerics;
using GameLogic.Net;
using GameLogic.Online;
using Tidepool.Engine;
using Tidepool.Engine.Render;

namespace GameLogic.Arena;

/// <summary>
/// The others in the room, in the arena: a figure per remote player that walks smoothly to where the server last
/// said they are and turns to face their way, gone when they leave. Also tells the room where the hero stands.
/// </summary>
public sealed class RemoteFigures : Component
{
    /// <summary>How quickly a figure closes on its reported place: the share of the gap left after a second is e to the minus this.</summary>
    public const float Smoothing = 6f;

    private static readonly Color[] s_colors =
    [
        Color.FromHex("#E07A3A"), Color.FromHex("#8A5CD6"), Color.FromHex("#3AB56B"), Color.FromHex("#D63A7A"),
        Color.FromHex("#C9C93A"), Color.FromHex("#3AC9C9"), Color.FromHex("#7A7A7A"), Color.FromHex("#D6D6D6"),
    ];

    private readonly Dictionary<int, Transform> _figures = [];
    private readonly List<int> _gone = [];

    public OnlineSession? Session { get; set; }

    /// <summary>The local hero, whose place is sent to the room.</summary>
    public Transform? Hero { get; set; }

    /// <summary>The figure of a remote player, while they are in the room.</summary>
    public Transform? FigureOf(int playerId) => _figures.GetValueOrDefault(playerId);

    public int Count => _figures.Count;

    protected override void OnUpdate()
    {
        if (Session is not { } session)
        {
            return;
        }
        if (Hero is not null)
        {
            session.Position = (Hero.Position.X, Hero.Position.Z);
        }
        var others = session.Others;
        var step = 1 - MathF.Exp(-Smoothing * Player.Time.DeltaTime);
        for (var i = 0; i < others.Count; i++)
        {
            var other = others[i];
            var target = new Vector3(other.X, 0, other.Y);
            if (!_figures.TryGetValue(other.Id, out var figure))
            {
                figure = Build(other);
                figure.LocalPosition = target;
                _figures.Add(other.Id, figure);
                Player.Log.Info($"[Arena] {other.Name} is here");
                continue;
            }
            var position = Vector3.Lerp(figure.LocalPosition, target, step);
            var moved = position - figure.LocalPosition;
            if (moved.LengthSquared() > 1e-6f)
            {
                figure.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(moved.X, moved.Z));
            }
            figure.LocalPosition = position;
        }
        RemoveGone(others);
    }

    protected override void OnDestroy()
    {
        foreach (var figure in _figures.Values)
        {
            Player.Destroy(figure.SceneObject);
        }
        _figures.Clear();
    }

    private void RemoveGone(IReadOnlyList<RemotePlayer> others)
    {
        if (_figures.Count == others.Count)
        {
            // Every player in the list has a figure, so there is none without a player.
            return;
        }
        foreach (var id in _figures.Keys)
        {
            if (!Contains(others, id))
            {
                _gone.Add(id);
            }
        }
        foreach (var id in _gone)
        {
            Player.Log.Info($"[Arena] {_figures[id].SceneObject.Name} left");
            Player.Destroy(_figures[id].SceneObject);
            _figures.Remove(id);
        }
        _gone.Clear();
    }

    private static bool Contains(IReadOnlyList<RemotePlayer> others, int id)
    {
        for (var i = 0; i < others.Count; i++)
        {
            if (others[i].Id == id)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A body and a head in the player's colour, with a nose that shows which way they face.</summary>
    private Transform Build(RemotePlayer other)
    {
        var root = Player.CreateObject(other.Name, Transform);
        var color = s_colors[(uint)other.Id % s_colors.Length];
        Part(root, PrimitiveShape.Cube, new Vector3(0, 0.55f, 0), new Vector3(0.8f, 1.1f, 0.5f), color);
        Part(root, PrimitiveShape.Sphere, new Vector3(0, 1.4f, 0), new Vector3(0.6f), Color.FromHex("#F2C9A0"));
        Part(root, PrimitiveShape.Cube, new Vector3(0, 1.4f, 0.3f), new Vector3(0.15f), Color.FromHex("#E0604A"));
        return root.Transform;
    }

    private void Part(SceneObject root, PrimitiveShape shape, Vector3 position, Vector3 size, Color color)
    {
        var part = Player.CreateObject("Part", root.Transform);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<ShapeRenderer>();
        (renderer.Shape, renderer.Size, renderer.Color) = (shape, size, color);
    }
}
