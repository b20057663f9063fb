namespace Tidepool.Engine.Render;

/// <summary>
/// The render step's hook for camera effects: a camera with an enabled <see cref="ICameraEffect"/> on its object tells
/// the effect before it draws and after, so the effect can draw its own textures first and over the picture after.
/// </summary>
internal static class CameraEffects
{
    /// <summary>Draws the camera with its effect; false when it has none (the caller draws it as usual).</summary>
    public static bool TryDraw(RenderSystem system, Camera camera, IRenderer renderer)
    {
        if (Find(camera.SceneObject) is not { } effect)
        {
            return false;
        }
        var offscreen = camera.Player.Offscreen;
        effect.OnPreRender();
        offscreen.EndTarget();
        system.DrawCamera(camera, renderer);
        effect.OnPostRender();
        offscreen.EndTarget();
        return true;
    }

    private static ICameraEffect? Find(SceneObject host)
    {
        var components = host.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ICameraEffect effect && components[i].IsActiveAndEnabled)
            {
                return effect;
            }
        }
        return null;
    }
}
