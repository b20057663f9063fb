namespace Tidepool.Engine.Scenes;

/// <summary>A component of a known type in a read document, with the field values to set on it.</summary>
internal sealed class ComponentNode(int index, string? id, Type type, ObjectNode owner)
{
    /// <summary>Position among the document's components of known types, in document order.</summary>
    public int Index { get; } = index;

    public string? Id { get; } = id;

    public Type Type { get; } = type;

    public ObjectNode Owner { get; } = owner;

    public List<FieldAssignment> Fields { get; } = [];
}
