using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Render;

namespace GameLogic.Arena;

/// <summary>A broken crate's pieces flying apart, falling and shrinking away over <see cref="Seconds"/>; played again each time the pool hands it out.</summary>
public sealed class CrateBurst : Component
{
    public const float Seconds = 0.6f;
    private const int Pieces = 8;
    private const float PieceSize = 0.3f;
    private const float Speed = 3f;
    private const float Gravity = 9f;

    private float _elapsed;

    /// <summary>The template the pool copies: eight pieces at the corners of a crate, under an inactive root.</summary>
    public static SceneObject BuildTemplate(Player player, Transform parent)
    {
        var root = player.CreateObject("Crate Burst", parent);
        root.SetActive(false);
        for (var i = 0; i < Pieces; i++)
        {
            var piece = player.CreateObject("Piece", root.Transform);
            piece.Transform.LocalPosition = Corner(i) * (CrateBuilder.Size / 4);
            var shape = piece.AddComponent<ShapeRenderer>();
            shape.Shape = PrimitiveShape.Cube;
            shape.Size = new Vector3(PieceSize);
            shape.Color = CrateBuilder.CrateColor;
        }
        root.AddComponent<CrateBurst>();
        return root;
    }

    protected override void OnEnable()
    {
        _elapsed = 0;
        Place(0);
    }

    protected override void OnUpdate()
    {
        _elapsed += Player.Time.DeltaTime;
        Place(MathF.Min(_elapsed, Seconds));
    }

    /// <summary>The corner of a unit cube (each axis -1 or 1) that piece <paramref name="index"/> starts at and flies towards.</summary>
    private static Vector3 Corner(int index) => new(((index & 1) * 2) - 1, ((index >> 1) & 1) * 2 - 1, ((index >> 2) & 1) * 2 - 1);

    private void Place(float time)
    {
        var children = Transform.Children;
        var shrink = 1 - (time / Seconds);
        for (var i = 0; i < children.Count; i++)
        {
            var corner = Corner(i);
            var start = corner * (CrateBuilder.Size / 4);
            var velocity = (corner * Speed) + new Vector3(0, Speed, 0);
            var piece = children[i];
            piece.LocalPosition = start + (velocity * time) - new Vector3(0, Gravity * time * time / 2, 0);
            piece.LocalScale = new Vector3(shrink);
        }
    }
}
