using System.Numerics;
using Tidepool.Engine.Input;
using Tidepool.Engine.Render;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.UI;

/// <summary>
/// The interface pass of a frame: pointer routing to interface components, then drawing every canvas.
/// Canvases draw in ascending sort order (ties in the order they were enabled), each depth-first in
/// hierarchy order; hit tests go the other way, so the graphic drawn last is hit first.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<FontFace> _fallbackFonts = [];
    private readonly PointerRouter _pointers;

    internal InterfaceSystem(Player player)
    {
        Player = player;
        _pointers = new PointerRouter(this, player.Log);
    }

    public Player Player { get; }

    /// <summary>Enabled canvases in drawing order as of the last pass.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Faces every text tries, in order, for characters its own font lacks.</summary>
    public IReadOnlyList<FontFace> FallbackFonts => _fallbackFonts;

    /// <summary>How far, in device pixels, a pressed pointer moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The device screen in pixels.</summary>
    public Vector2 ScreenSize => new(Player.Profile.ScreenWidth, Player.Profile.ScreenHeight);

    /// <summary>Bumped whenever the fallback fonts change, so texts know to lay out again.</summary>
    internal int FallbackVersion { get; private set; }

    public void AddFallbackFont(FontFace font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (!_fallbackFonts.Contains(font))
        {
            _fallbackFonts.Add(font);
            FallbackVersion++;
        }
    }

    public void RemoveFallbackFont(FontFace font)
    {
        if (_fallbackFonts.Remove(font))
        {
            FallbackVersion++;
        }
    }

    /// <summary>The topmost enabled graphic that takes hits at this screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            var hit = RaycastTree(canvas.Transform, canvas.Rect, canvas, screenPoint);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void RunPass(IRenderer renderer, InputState input)
    {
        SortCanvases();
        _pointers.Route(input);
        // Handlers may have enabled, disabled or reordered canvases.
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            DrawTree(canvas.Transform, canvas.Rect, canvas, renderer);
        }
    }

    private void DrawTree(Transform node, Rect rect, Canvas canvas, IRenderer renderer)
    {
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                try
                {
                    graphic.Draw(renderer, canvas.ToScreen(rect), canvas);
                }
                catch (Exception error)
                {
                    Player.Log.Exception(error);
                }
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (IsDrawnHere(child))
            {
                DrawTree(child, ChildRect(child, rect), canvas, renderer);
            }
        }
    }

    private static Graphic? RaycastTree(Transform node, Rect rect, Canvas canvas, Vector2 point)
    {
        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i);
            if (IsDrawnHere(child))
            {
                var hit = RaycastTree(child, ChildRect(child, rect), canvas, point);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }
        var components = node.SceneObject.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && canvas.ToScreen(rect).Contains(point))
            {
                return graphic;
            }
        }
        return null;
    }

    /// <summary>False for inactive children and for children that are canvases of their own, drawn as roots.</summary>
    private static bool IsDrawnHere(Transform child) =>
        child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<Canvas>() is not { IsActiveAndEnabled: true };

    private static Rect ChildRect(Transform child, Rect parentRect) =>
        child is RectTransform rectTransform ? rectTransform.PlaceIn(parentRect) : parentRect;

    /// <summary>A stable insertion sort: few canvases, often already in order, and no allocation.</summary>
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
    }
}
