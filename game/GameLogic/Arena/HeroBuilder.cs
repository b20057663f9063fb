using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Render;

namespace GameLogic.Arena;

/// <summary>
/// The hero: a body, a head, a nose that shows which way it faces and an arm that swings in the attack, with the
/// mount "Hand" at its end where the attack's spark appears; all built from the player's shapes.
/// </summary>
internal static class HeroBuilder
{
    public static readonly Vector3 Start = new(0, 0, -4);

    public static ArenaHero Build(Player player, CrateField crates)
    {
        var root = player.CreateObject("Hero");
        root.Transform.LocalPosition = Start;
        Part(player, root, "Body", PrimitiveShape.Cube, new Vector3(0, 0.55f, 0), new Vector3(0.8f, 1.1f, 0.5f), "#3A7BD5");
        Part(player, root, "Head", PrimitiveShape.Sphere, new Vector3(0, 1.4f, 0), new Vector3(0.6f), "#F2C9A0");
        Part(player, root, "Nose", PrimitiveShape.Cube, new Vector3(0, 1.4f, 0.3f), new Vector3(0.15f), "#E0604A");
        var arm = player.CreateObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(0.5f, 1.05f, 0);
        Part(player, arm, "Sleeve", PrimitiveShape.Cube, new Vector3(0, -0.3f, 0), new Vector3(0.18f, 0.6f, 0.18f), "#3A7BD5");
        player.CreateObject("Hand", arm.Transform).Transform.LocalPosition = new Vector3(0, -0.65f, 0);
        var body = root.Transform.Find("Body")!.SceneObject.GetComponent<ShapeRenderer>()!;
        var hero = root.AddComponent<ArenaHero>();
        hero.Body = body;
        hero.Attacks = root.AddComponent<HeroAttack>();
        hero.Attacks.Crates = crates.Crates;
        hero.Attacks.Field = crates;
        return hero;
    }

    private static void Part(Player player, SceneObject root, string name, PrimitiveShape shape, Vector3 position, Vector3 size, string color)
    {
        var part = player.CreateObject(name, root.Transform);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = Color.FromHex(color);
    }
}
