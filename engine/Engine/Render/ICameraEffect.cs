namespace Tidepool.Engine.Render;

/// <summary>
/// A component on a camera's object that works on the camera's picture: called before the camera draws, and after it
/// drew, to draw over the picture where the camera drew it (through <see cref="IOffscreenRenderer.Blit"/> to the screen).
/// </summary>
public interface ICameraEffect
{
    void OnPreRender();

    void OnPostRender();
}
