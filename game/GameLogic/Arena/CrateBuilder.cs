using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Physics;
using Tidepool.Engine.Render;

namespace GameLogic.Arena;

/// <summary>Crates of shapes with box colliders: two just in front of the hero's starting place, one off to its side.</summary>
internal static class CrateBuilder
{
    public const float Size = 0.7f;

    private static readonly (string Name, Vector3 Position)[] s_crates =
    [
        ("Crate 1", new Vector3(0, Size / 2, -2.6f)),
        ("Crate 2", new Vector3(0.5f, Size / 2, -3.1f)),
        ("Crate 3", new Vector3(-3.5f, Size / 2, -3f)),
    ];

    public static List<SceneObject?> Build(Player player)
    {
        var crates = new List<SceneObject?>(s_crates.Length);
        foreach (var (name, position) in s_crates)
        {
            var crate = player.CreateObject(name);
            crate.Transform.LocalPosition = position;
            var renderer = crate.AddComponent<ShapeRenderer>();
            renderer.Shape = PrimitiveShape.Cube;
            renderer.Size = new Vector3(Size);
            renderer.Color = Color.FromHex("#9C6B3A");
            crate.AddComponent<BoxCollider>().Size = new Vector3(Size);
            crates.Add(crate);
        }
        return crates;
    }
}
