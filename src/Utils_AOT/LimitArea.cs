using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.UI;

namespace Utils_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names
#pragma warning disable CS0649 // the [SceneField] references are set by the scene document

/// <summary>
/// A bar that fills from the left edge of an area up to a handle: each frame the own image's fill follows the
/// handle's place across the area, and the bar slides so that its filled part ends under the handle.
/// Interface objects are placed by their pivot in canvas units; scales multiply up the parents.
/// </summary>
public class LimitArea : Component
{
    [SceneField] private RectTransform? m_area;
    [SceneField] private Transform? m_handle;
    private RectTransform? m_self;
    private Image? m_img;

    protected override void OnStart()
    {
        m_self = SceneObject.RectTransform;
        m_img = SceneObject.GetComponent<Image>();
        if (m_img is not null)
        {
            (m_img.Type, m_img.FillMethod, m_img.FillOrigin) = (ImageType.Filled, FillMethod.Horizontal, FillOrigin.Start);
        }
    }

    protected override void OnEnable()
    {
        if (m_img is not null)
        {
            m_img.FillAmount = 0;
        }
    }

    protected override void OnUpdate()
    {
        if (m_area is null || m_handle is null || m_self is null || m_img is null)
        {
            return;
        }
        var width = m_self.Size.X;
        var span = width * WorldScaleX(m_self);
        if (span == 0)
        {
            return;
        }
        var areaLeft = WorldX(m_area) + (-m_area.Pivot.X * m_area.Size.X * WorldScaleX(m_area));
        var fill = (WorldX(m_handle) - areaLeft) / span;
        m_img.FillAmount = fill;
        m_self.AnchoredPosition = new Vector2(width * (1 - fill), m_self.AnchoredPosition.Y);
    }

    private static float WorldX(Transform transform)
    {
        if (transform is RectTransform rect && transform.SceneObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            var placed = canvas.GetRect(rect);
            return placed.X + (rect.Pivot.X * placed.Width);
        }
        return transform.Position.X;
    }

    private static float WorldScaleX(Transform transform)
    {
        var scale = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            scale *= t.LocalScale.X;
        }
        return scale;
    }
}
