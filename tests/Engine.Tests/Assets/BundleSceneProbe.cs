using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;
using Tidepool.Engine.Scenes;

namespace Tidepool.Engine.Tests.Assets;

/// <summary>A component whose fields scene documents in bundles fill with assets.</summary>
public sealed class BundleSceneProbe : Component
{
    public Sprite? Icon;
    public AudioClip? Sound;
    public Material? Look;
    public DataAsset? Stats;
    public Texture? Missing;
    public string? Note;
    public PrefabDocument? Self;
}
