using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.UI;

namespace Utils_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Sizes a content rectangle to its natural aspect inside its parent (the display area): filling the area and
/// cropping, or fitting inside it. Adjusts when enabled and whenever the area's size changes.
/// </summary>
public class RectAspectAdjust_Size : Component
{
    /// <summary>How the content meets the area when their aspects differ.</summary>
    public enum Mode
    {
        /// <summary>Fills the area; the content may stand out over its edges.</summary>
        Expand = 0,

        /// <summary>Fits inside the area (the name keeps its established spelling).</summary>
        Skrink = 1,
    }

    [SceneField] protected Mode matchMode;
    [SceneField] protected RectTransform? m_showArea;
    [SceneField] protected RectTransform? m_contentRect;

    /// <summary>The content's natural size, whose aspect is kept.</summary>
    [SceneField] protected Vector2 m_contentSize;

    protected RectTransform? m_curArea;
    protected Vector2 m_cacheAreaSize;
    protected Vector2 m_cacheContentSize;
    protected Vector2 m_cacheScaleValue;

    public Mode MatchMode { get => matchMode; set => matchMode = value; }

    public Vector2 ContentSize { get => m_contentSize; set => m_contentSize = value; }

    /// <summary>Takes the parent's rectangle as the area and the own one as the content.</summary>
    public virtual void Reset()
    {
        m_showArea = SceneObject.Transform.Parent as RectTransform;
        m_contentRect = SceneObject.RectTransform;
    }

    protected virtual bool NeedAdjust(bool force) =>
        force || m_curArea != m_showArea || m_showArea!.Size != m_cacheAreaSize;

    protected virtual bool NotAllowed() =>
        m_showArea is null || m_contentRect is null || m_contentRect == m_showArea;

    protected virtual void Adjust()
    {
        var area = m_showArea!;
        m_curArea = area;
        m_cacheAreaSize = area.Size;
        var sx = m_contentSize.X == 0 ? 0 : m_cacheAreaSize.X / m_contentSize.X;
        var sy = m_contentSize.Y == 0 ? 0 : m_cacheAreaSize.Y / m_contentSize.Y;
        var scale = matchMode != Mode.Expand ? Math.Min(sx, sy) : Math.Max(sx, sy);
        m_cacheScaleValue = new Vector2(scale);
        m_cacheContentSize = m_contentSize * scale;
        m_contentRect!.SetSizeWithCurrentAnchors(m_cacheContentSize);
    }

    protected override void OnCreate()
    {
        if (m_showArea is null || m_contentRect is null)
        {
            Reset();
        }
    }

    protected override void OnEnable() => Check(true);

    protected override void OnUpdate() => Check(false);

    private void Check(bool force)
    {
        if (!NotAllowed() && NeedAdjust(force))
        {
            Adjust();
        }
    }
}
