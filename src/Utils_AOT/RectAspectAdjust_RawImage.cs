using Tidepool.Engine.Render;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.UI;

namespace Utils_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Sizes a raw image to its texture's aspect inside its parent; a new texture adjusts it again. With
/// <c>m_useStaticContentSize</c> and a content size set, that size is kept instead of the texture's.
/// </summary>
public class RectAspectAdjust_RawImage : RectAspectAdjust_Size
{
    [SceneField] protected RawImage? m_rawImg;
    [SceneField] protected bool m_useStaticContentSize;
    protected Texture? m_cacheTexture;

    public override void Reset()
    {
        base.Reset();
        m_rawImg = SceneObject.GetComponent<RawImage>();
    }

    protected override bool NotAllowed() => base.NotAllowed() || m_rawImg?.Texture is null;

    protected override bool NeedAdjust(bool force) => base.NeedAdjust(force) || m_rawImg!.Texture != m_cacheTexture;

    protected override void Adjust()
    {
        var texture = m_rawImg!.Texture!;
        m_cacheTexture = texture;
        if (!(m_useStaticContentSize && m_contentSize != default))
        {
            m_contentSize = new(texture.Width, texture.Height);
        }
        base.Adjust();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_rawImg ??= SceneObject.GetComponent<RawImage>();
    }
}
