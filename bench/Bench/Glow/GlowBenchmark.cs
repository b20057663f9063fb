/*
 * Measures how much the screen effect adds to the frame time of a small scene drawn in a window.
 * Run builds the scene once, then switches the object holding ScreenEffectsMgr on and off between
 * blocks of frames, so both sides share one player, window and set of objects. Block reduces its
 * frames to a median, and the ratio of the medians of those blocks is held against the goal.
 */
using System.Diagnostics;
using System.Numerics;
using Orvik;
using Tidepool.Bench.Update;
using Tidepool.Engine;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Raylib;
using Tidepool.Engine.Render;

namespace Tidepool.Bench.Glow;

/// <summary>
/// The glow in a real window at the default profile's screen size on the default quality tier, beside the same frames
/// without it, in alternating blocks of one run: the median frame time with the glow, goal at most 1.5 times without.
/// </summary>
public static class GlowBenchmark
{
    private const int FramesPerBlock = 30;
    private const int Blocks = 7;
    private const double MaxRatio = 1.5;

    private static readonly string[] s_headings = ["benchmark", "with the glow (median)", "without (median)", "ratio", "goal", "result"];

    public static string Run(TextWriter progress)
    {
        // Checked before the backend is created, so a machine without a display gets a skip line
        // and no table.
        if (!RaylibBackend.DisplayAvailable())
        {
            return Environment.NewLine + "Glow goal: no display for a window (run under xvfb-run); skipped." + Environment.NewLine;
        }
        using var player = new Player(new PlayerSetup { Backend = new RaylibBackend(), Console = TextWriter.Null, Unpaced = true });
        var effects = BuildScene(player);
        var tier = player.CreateObject("Graphics").AddComponent<GraphicsManager>().RenderQualityLevel;
        progress.WriteLine($"glow: {player.Profile.ScreenWidth}x{player.Profile.ScreenHeight} on tier {tier}, GPU {player.Gpu.Name}");
        var with = new List<double>();
        var without = new List<double>();
        // Eight rounds run and the first is dropped as a warm-up, which leaves seven blocks a
        // side. Taking turns within a round spreads a slow change in the machine's speed over both
        // sides.
        for (var block = 0; block <= Blocks; block++)
        {
            effects.SetActive(true);
            var glowing = Block(player);
            // Only the effects object is switched off; the rock keeps its ScreenEffectGlow
            // component, so the scene's objects are the same in both blocks.
            effects.SetActive(false);
            var plain = Block(player);
            if (block > 0)
            {
                with.Add(glowing);
                without.Add(plain);
            }
        }
        // With medians of 3 ms and 2 ms the ratio is 1.5, which still meets the goal because the
        // limit itself passes.
        var ratio = Runs.Median(with) / Runs.Median(without);
        string[] row =
        [
            $"glow at {player.Profile.ScreenWidth}x{player.Profile.ScreenHeight}, tier {tier}",
            Runs.Milliseconds(Runs.Median(with)),
            Runs.Milliseconds(Runs.Median(without)),
            Runs.Number(ratio, "0.00") + "x",
            "<= " + Runs.Number(MaxRatio, "0.0") + "x",
            Runs.Verdict(ratio <= MaxRatio),
        ];
        return PlainTable.Render("Glow goal (frame time with the screen effect beside without; median of blocks of frames):", s_headings, [row]);
    }

    /// <summary>The median frame time of a block, after one frame to settle the change.</summary>
    private static double Block(Player player)
    {
        // This frame is left out of the times, since it is the first after SetActive and may carry
        // the cost of the switch. A block therefore runs 31 frames and times 30.
        player.RunFrame();
        var frames = new double[FramesPerBlock];
        for (var i = 0; i < frames.Length; i++)
        {
            var started = Stopwatch.GetTimestamp();
            player.RunFrame();
            frames[i] = Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
        return Runs.Median(frames);
    }

    /// <summary>A ground, a row of rocks of which one glows, and the screen-effects manager; returns the manager's object.</summary>
    private static SceneObject BuildScene(Player player)
    {
        var eye = player.CreateObject("Main Camera");
        eye.Tag = Tags.MainCamera;
        var camera = eye.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 4, 12);
        camera.Target = player.CreateObject("look here").Transform;
        camera.ClearColor = Color.FromHex("#203040");
        var ground = player.CreateObject("ground").AddComponent<ShapeRenderer>();
        (ground.Shape, ground.Size, ground.Color) = (PrimitiveShape.Plane, new Vector3(40, 1, 40), Color.FromHex("#C8B070"));
        for (var i = 0; i < 5; i++)
        {
            // The rocks stand 3 apart at x = -6, -3, 0, 3 and 6, centred in front of the camera,
            // which is also at x = 0.
            var rock = player.CreateObject("rock " + i).AddComponent<ShapeRenderer>();
            rock.Color = Color.FromHex("#406080");
            rock.Transform.LocalPosition = new Vector3((i * 3) - 6, 1, 0);
            // Index 2 is the middle rock, at x = 0.
            if (i == 2)
            {
                rock.SceneObject.AddComponent<ScreenEffectGlow>();
            }
        }
        var effects = player.CreateObject("Effects");
        // The manager sits on an object of its own, so that Run can switch it without touching the
        // camera, the ground or the rocks.
        effects.AddComponent<ScreenEffectsMgr>();
        return effects;
    }
}
