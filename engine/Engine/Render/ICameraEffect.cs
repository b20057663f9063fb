namespace Tidepool.Engine.Render;

/// <summary>
/// A component on a camera's object that works on the camera's picture: called before the camera draws, then with
/// the drawn picture to draw it on to its destination (the screen when null). While one is enabled, the camera draws
/// into a temporary render texture instead of the screen.
/// </summary>
public interface ICameraEffect
{
    void OnPreRender();

    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
