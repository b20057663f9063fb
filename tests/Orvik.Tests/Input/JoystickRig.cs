/*
 * Builds the joystick scenes that the input tests drive, and records a joystick's callbacks as
 * short strings. Standard and Slime both start from Canvas, put the parts together while the
 * joystick's object is inactive, then activate it and run one frame before handing it back. Record
 * can be attached at any later point and sees only what happens from then on.
 */
using System.Globalization;
using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace Tidepool.Orvik.Tests.Input;

/// <summary>Joysticks on a full-screen canvas of the hand's phone, and a record of their move events.</summary>
internal static class JoystickRig
{
    public static Canvas Canvas(Hand hand)
    {
        var canvas = hand.Player.CreateInterfaceObject("Canvas").AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>A dynamic joystick with a ring and a knob, as a scene would set it up.</summary>
    public static Joystick Standard(Hand hand, Action<Joystick>? configure = null)
    {
        var canvas = Canvas(hand);
        var area = hand.Player.CreateInterfaceObject("Joystick", canvas.Transform);
        // Inactive until all parts are assigned, so the joystick first becomes active with its
        // ring, knob and settings in place.
        area.SetActive(false);
        area.RectTransform!.Fill();
        var ring = hand.Player.CreateInterfaceObject("Ring", area.Transform);
        var knob = hand.Player.CreateInterfaceObject("Knob", area.Transform);
        knob.RectTransform!.SizeDelta = ring.RectTransform!.SizeDelta = new Vector2(40, 40);
        var joystick = area.AddComponent<Joystick>();
        joystick.m_JoystickBase = ring;
        joystick.m_Stick = knob;
        // Runs after the defaults above and before activation, so a test can override any of them.
        configure?.Invoke(joystick);
        area.SetActive(true);
        hand.Player.RunFrame();
        return joystick;
    }

    /// <summary>A slime joystick over the left half with its stretch blob (a 64 x 64 plane), tap blob and finger marker.</summary>
    public static SlimeJoystick Slime(Hand hand)
    {
        var canvas = Canvas(hand);
        var area = hand.Player.CreateInterfaceObject("Slime", canvas.Transform);
        area.SetActive(false);
        area.RectTransform!.Fill();
        var joystick = area.AddComponent<SlimeJoystick>();
        joystick.m_SlimeStretchController = Blob<SlimeStretchController>(hand, area, "Stretch");
        joystick.m_SlimeClickController = Blob<SlimeClickController>(hand, area, "Click");
        var light = hand.Player.CreateInterfaceObject("FingerLight", area.Transform);
        light.AddComponent<CanvasMesh>();
        joystick.m_FingerLightController = light.AddComponent<FingerLightController>();
        area.SetActive(true);
        hand.Player.RunFrame();
        return joystick;
    }

    /// <summary>
    /// The returned list is live and keeps growing as frames run. A run of moves holds one entry
    /// with the latest values: MoveStart, then moves to 0.5 and 1, reads "MoveStart", "Move 1 0".
    /// </summary>
    public static List<string> Record(JoystickBase joystick)
    {
        var events = new List<string>();
        joystick.OnMoveStart += () => events.Add("MoveStart");
        joystick.OnMove += (x, z) =>
        {
            // The trailing space matters: without it "MoveStart" would match and be overwritten by
            // the first move.
            if (events.Count == 0 || !events[^1].StartsWith("Move ", StringComparison.Ordinal))
            {
                events.Add("Move");
            }
            events[^1] = string.Create(CultureInfo.InvariantCulture, $"Move {x:0.##} {z:0.##}");
        };
        joystick.OnMoveEnd += () => events.Add("MoveEnd");
        return events;
    }

    private static T Blob<T>(Hand hand, SceneObject parent, string name)
        where T : SlimeController, new()
    {
        var blob = hand.Player.CreateInterfaceObject(name, parent.Transform);
        blob.AddComponent<CanvasMesh>();
        var plane = blob.AddComponent<ParametricPlane>();
        // A 64-unit square of 4 x 4 cells has 5 x 5 points, which the slime tests rely on when
        // they index the mesh.
        plane.m_Width = plane.m_Height = 64;
        plane.m_SubdivisionsWidth = plane.m_SubdivisionsHeight = 4;
        return blob.AddComponent<T>();
    }
}
