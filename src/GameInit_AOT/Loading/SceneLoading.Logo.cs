using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameInit_AOT;

// The logo: one child of "logo" per language variant, or "default"; large on the start screen, small while loading.
public partial class SceneLoading
{
    private const string LogoObjectName = "logo";
    private const string DefaultLogoName = "default";

    // Interface space has y pointing down, so the top-left corner is (0, 0) and "10 in from it" is (10, 10).
    private static readonly Vector2 LoadingCorner = Vector2.Zero;
    private static readonly Vector2 LoadingOffset = new(10f, 10f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private RectTransform? m_logo;

    /// <summary>Keeps the logo of the active language variant (else "default") active and deactivates the others.</summary>
    public void InitLogo()
    {
        var root = Transform.Find(LogoObjectName);
        if (root == null)
        {
            return;
        }
        var candidates = AssetBundleManager.activeVariants?.Where(v => v != AssetBundleManager.BundleVariant).ToList();
        var background = m_background?.Transform;
        foreach (var transform in Subtree(root))
        {
            // The container itself stays: deactivating it would hide whichever logo is chosen.
            if (transform == root || transform == background)
            {
                continue;
            }
            var name = transform.SceneObject.Name.ToLowerInvariant();
            var matches = candidates is { Count: > 0 } ? candidates.Contains(name) : name == DefaultLogoName;
            if (matches)
            {
                m_logo = transform as RectTransform;
            }
            else
            {
                SetActive(transform.SceneObject, false);
            }
        }
        SetActive(m_logo?.SceneObject, true);
    }

    private void SwitchLogo(bool loading)
    {
        if (m_logo == null)
        {
            return;
        }
        var corner = loading ? LoadingCorner : Centre;
        m_logo.Pivot = corner;
        m_logo.AnchorMin = corner;
        m_logo.AnchorMax = corner;
        m_logo.AnchoredPosition = loading ? LoadingOffset : Vector2.Zero;
        m_logo.SizeDelta = loading ? m_sizeLoading : m_sizeLogin;
    }

    private static IEnumerable<Transform> Subtree(Transform root)
    {
        yield return root;
        foreach (var child in root.Children)
        {
            foreach (var below in Subtree(child))
            {
                yield return below;
            }
        }
    }
}
