/*
 * Assembles the joystick as a parent object with three children: two blobs from a shared generic
 * helper and a finger marker made inline. The parent stays inactive while components are added and
 * the joystick receives its three controllers. Only then is it activated and the joystick
 * returned.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameLogic.Arena;

/// <summary>The slime joystick over the left half of a canvas: the stretching blob, the tap blob and the glowing finger marker.</summary>
internal static class SlimeJoystickBuilder
{
    private const float BlobSize = 110f;
    private const int BlobCells = 8;

    public static SlimeJoystick Build(Canvas canvas)
    {
        var player = canvas.Player;
        var area = player.CreateInterfaceObject("Joystick", canvas.Transform);
        // Kept inactive until the end of the method, so the joystick is not live while its
        // controller references are still unset.
        area.SetActive(false);
        area.RectTransform!.Fill();
        var joystick = area.AddComponent<SlimeJoystick>();
        // One texture serves both blobs, which differ in tint and controller type.
        var blob = BlobTextures.Blob();
        joystick.m_SlimeStretchController = Blob<SlimeStretchController>(area, "StretchBlob", blob, Color.FromHex("#59D8C8C0"));
        joystick.m_SlimeClickController = Blob<SlimeClickController>(area, "ClickBlob", blob, Color.FromHex("#9FE3C9A0"));
        var light = player.CreateInterfaceObject("FingerLight", area.Transform);
        var glow = light.AddComponent<CanvasMesh>();
        glow.Texture = BlobTextures.Glow();
        glow.Color = Color.FromHex("#FFFFFFC0");
        glow.Additive = true;
        var plane = light.AddComponent<ParametricPlane>();
        plane.m_Width = plane.m_Height = 260;
        joystick.m_FingerLightController = light.AddComponent<FingerLightController>();
        area.SetActive(true);
        return joystick;
    }

    /// <summary>
    /// The mesh and the plane are added before the controller, so both are already on the object
    /// when T arrives.
    /// </summary>
    private static T Blob<T>(SceneObject area, string name, Tidepool.Engine.Render.Texture texture, Color color)
        where T : SlimeController, new()
    {
        var blob = area.Player.CreateInterfaceObject(name, area.Transform);
        var mesh = blob.AddComponent<CanvasMesh>();
        mesh.Texture = texture;
        mesh.Color = color;
        var plane = blob.AddComponent<ParametricPlane>();
        plane.m_Width = plane.m_Height = BlobSize;
        plane.m_SubdivisionsWidth = plane.m_SubdivisionsHeight = BlobCells;
        return blob.AddComponent<T>();
    }
}
