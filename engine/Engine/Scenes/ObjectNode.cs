using System.Numerics;

namespace Tidepool.Engine.Scenes;

/// <summary>One object of a read document, with its children and components in document order.</summary>
internal sealed class ObjectNode(int index, string? id, string name)
{
    /// <summary>Position in a depth-first walk of the document, parents before children.</summary>
    public int Index { get; } = index;

    public string? Id { get; } = id;

    public string Name { get; } = name;

    public string Tag { get; set; } = Tags.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    /// <summary>True when the document gave a "rect": the object is an interface object.</summary>
    public bool IsRect { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public Vector2? AnchorMin { get; set; }

    public Vector2? AnchorMax { get; set; }

    public Vector2? Pivot { get; set; }

    public Vector2? AnchoredPosition { get; set; }

    public Vector2? SizeDelta { get; set; }

    public List<ObjectNode> Children { get; } = [];

    public List<ComponentNode> Components { get; } = [];

    public override string ToString() => Id is null ? $"object \"{Name}\"" : $"object \"{Name}\" (id {Id})";
}
