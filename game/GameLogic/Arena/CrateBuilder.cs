/*
 * Makes the arena's breakable crates. Build walks the positions that Places yields lazily, fixed
 * spots first and then grid cells, and gives each crate a cube and a matching collider. The list
 * keeps creation order, and CrateField uses a crate's index in it to time its return.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Physics;
using Tidepool.Engine.Render;

namespace GameLogic.Arena;

/// <summary>
/// Crates of shapes with box colliders: two just in front of the hero's starting place, one off to its side, and any
/// more in a grid over the arena that leaves the hero's starting place free.
/// </summary>
internal static class CrateBuilder
{
    /// <summary>
    /// Edge length in world units; CrateBurst also scales its pieces' starting offsets from it.
    /// </summary>
    public const float Size = 0.7f;
    public static readonly Color CrateColor = Color.FromHex("#9C6B3A");

    private const float GridSpacing = 2.4f;
    private const float StartClearance = 3.5f;

    private static readonly Vector3[] s_first =
    [
        new(0, Size / 2, -2.6f),
        new(0.5f, Size / 2, -3.1f),
        new(-3.5f, Size / 2, -3f),
    ];

    public static List<SceneObject?> Build(Player player, Transform parent, int count)
    {
        var crates = new List<SceneObject?>(count);
        foreach (var position in Places(count))
        {
            var crate = player.CreateObject($"Crate {crates.Count + 1}", parent);
            crate.Transform.LocalPosition = position;
            var renderer = crate.AddComponent<ShapeRenderer>();
            renderer.Shape = PrimitiveShape.Cube;
            renderer.Size = new Vector3(Size);
            renderer.Color = CrateColor;
            crate.AddComponent<BoxCollider>().Size = new Vector3(Size);
            crates.Add(crate);
        }
        return crates;
    }

    private static IEnumerable<Vector3> Places(int count)
    {
        var made = 0;
        foreach (var place in s_first)
        {
            // Compares before counting, so a count of 2 yields two places and stops at the third,
            // and 0 yields none.
            if (made++ == count)
            {
                yield break;
            }
            yield return place;
        }
        // 38 / 2.4 truncates to 15, so each axis has 16 positions, from -19 to 17.
        var cells = (int)(ArenaHero.ArenaHalfSize * 2 / GridSpacing);
        for (var row = 0; row <= cells; row++)
        {
            for (var column = 0; column <= cells; column++)
            {
                var place = new Vector3(-ArenaHero.ArenaHalfSize + (column * GridSpacing), Size / 2, -ArenaHero.ArenaHalfSize + (row * GridSpacing));
                // Distance is measured on the ground plane, ignoring height.
                if (Vector2.Distance(new Vector2(place.X, place.Z), new Vector2(HeroBuilder.Start.X, HeroBuilder.Start.Z)) < StartClearance)
                {
                    continue;
                }
                // Skipped cells never reach this count. If the grid runs out first, fewer crates
                // than asked are made.
                if (made++ == count)
                {
                    yield break;
                }
                yield return place;
            }
        }
    }
}
