namespace Tidepool.Engine.Render;

/// <summary>
/// The render step of a frame, before the interface pass: every enabled camera clears the screen and draws
/// every enabled shape.
/// </summary>
public sealed class RenderSystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<ShapeRenderer> _shapes = [];

    internal RenderSystem()
    {
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled shapes in the order they were enabled.</summary>
    public IReadOnlyList<ShapeRenderer> Shapes => _shapes;

    internal void Register(Camera camera) => AddOnce(_cameras, camera);

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(ShapeRenderer shape) => AddOnce(_shapes, shape);

    internal void Unregister(ShapeRenderer shape) => _shapes.Remove(shape);

    /// <summary>The frame's renderer while the render step runs, for cameras drawn on demand; null otherwise.</summary>
    public IRenderer? FrameRenderer { get; private set; }

    internal void RunPass(IRenderer renderer)
    {
        FrameRenderer = renderer;
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            if (!CameraEffects.TryDraw(this, camera, renderer))
            {
                DrawCamera(camera, renderer);
            }
        }
        FrameRenderer = null;
    }

    internal void DrawCamera(Camera camera, IRenderer renderer)
    {
        renderer.Clear(camera.ClearColor);
        renderer.BeginView(camera.View);
        for (var s = 0; s < _shapes.Count; s++)
        {
            var shape = _shapes[s];
            renderer.DrawShape(shape.Shape, shape.LocalToWorld, shape.Color);
        }
        renderer.EndView();
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
