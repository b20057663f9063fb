/*
 * Supplies fields that take references as objects, transforms, components, an interface, a list,
 * an array, a nested class and a struct, so tests can compare them with the loaded document.
 */
using Tidepool.Engine.Scenes;

namespace Tidepool.Engine.Tests.Scenes;

/// <summary>A component holding references of every shape; notes at creation which partner it already sees.</summary>
public sealed class Linker : Journaled, IMarker
{
    public SceneObject? Target;
    public Transform? TargetTransform;
    public Linker? Partner;
    public List<Linker> Partners = [];
    public Linker?[] PartnerArray = [];
    public IMarker? Marked;
    public Holder? Holder;
    public Pair Pair;
    public string Label = "";
    public List<int> Numbers = [];

    [SceneField]
    private SceneObject? _secret;

    private int _unmarked;

    public SceneObject? Secret => _secret;

    public int Unmarked => _unmarked;

    public void SetPrivate(SceneObject? secret, int unmarked)
    {
        _secret = secret;
        _unmarked = unmarked;
    }

    /// <summary>
    /// Replaces the plain create note. The partner's name appears only if Partner was set before
    /// this callback.
    /// </summary>
    protected internal override void OnCreate() => Note($"create sees {Partner?.Name ?? "nothing"}");
}
