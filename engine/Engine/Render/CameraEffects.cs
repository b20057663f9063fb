namespace Tidepool.Engine.Render;

/// <summary>
/// The render step's hook for camera effects: a camera with an enabled <see cref="ICameraEffect"/> on its object draws
/// into a temporary texture of the screen's size, which the effect then draws on to the screen.
/// </summary>
internal static class CameraEffects
{
    /// <summary>Draws the camera through its effect; false when it has none (the caller draws it to the screen).</summary>
    public static bool TryDraw(RenderSystem system, Camera camera, IRenderer renderer)
    {
        if (Find(camera.SceneObject) is not { } effect)
        {
            return false;
        }
        var player = camera.Player;
        var screen = player.Interface.ScreenSize;
        effect.OnPreRender();
        var source = player.RenderTextures.GetTemporary((int)screen.X, (int)screen.Y);
        player.Offscreen.BeginTarget(source, camera.ClearColor);
        system.DrawCamera(camera, renderer);
        player.Offscreen.EndTarget();
        effect.OnRenderImage(source, null);
        player.RenderTextures.ReleaseTemporary(source);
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
