namespace Tidepool.Engine.Render;

/// <summary>
/// The render step of a frame, before the interface pass: every enabled camera clears the screen and draws
/// every enabled renderer in ascending render queue (ties in the order they were enabled). Renderers in
/// see-through queues blend over what was drawn without hiding what comes after them.
/// </summary>
public sealed class RenderSystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private long _enableCount;

    internal RenderSystem()
    {
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers in drawing order as of the last frame drawn, those enabled since at the end.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    internal void Register(Camera camera) => AddOnce(_cameras, camera);

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(Renderer renderer)
    {
        if (!_renderers.Contains(renderer))
        {
            renderer.EnableOrder = ++_enableCount;
            _renderers.Add(renderer);
        }
    }

    internal void Unregister(Renderer renderer) => _renderers.Remove(renderer);

    /// <summary>The frame's renderer while the render step runs, for cameras drawn on demand; null otherwise.</summary>
    public IRenderer? FrameRenderer { get; private set; }

    internal void RunPass(IRenderer renderer)
    {
        FrameRenderer = renderer;
        SortByQueue();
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
        var writingDepth = true;
        for (var r = 0; r < _renderers.Count; r++)
        {
            var item = _renderers[r];
            var transparent = RenderQueues.IsTransparent(item.RenderQueue);
            if (transparent == writingDepth)
            {
                writingDepth = !transparent;
                renderer.SetDepthWrite(writingDepth);
            }
            item.Draw(renderer);
        }
        if (!writingDepth)
        {
            renderer.SetDepthWrite(true);
        }
        renderer.EndView();
    }

    // Queues change without telling anybody, so the order is checked every frame. Insertion sort: stable,
    // allocation-free, and one pass over a list that is already in order.
    private void SortByQueue()
    {
        for (var i = 1; i < _renderers.Count; i++)
        {
            var item = _renderers[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(_renderers[j], item))
            {
                _renderers[j + 1] = _renderers[j];
                j--;
            }
            _renderers[j + 1] = item;
        }
    }

    private static bool DrawsAfter(Renderer a, Renderer b) =>
        a.RenderQueue != b.RenderQueue ? a.RenderQueue > b.RenderQueue : a.EnableOrder > b.EnableOrder;

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
