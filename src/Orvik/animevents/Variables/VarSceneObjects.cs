/*
 * Holds a list that may be null and may contain null entries; counting, reading, clearing and
 * printing accept both, and Add creates a list where none is set.
 */
using Tidepool.Engine;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>A list of scene objects; copies share the list. Stored with its objects as nothing, filled at run time.</summary>
public sealed class VarSceneObjects : NamedVariable
{
    public List<SceneObject?>? value = [];

    public VarSceneObjects()
    {
    }

    public VarSceneObjects(string name)
        : base(name)
    {
    }

    public VarSceneObjects(VarSceneObjects? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    /// <summary>
    /// Wraps the caller's own list, and a null list stays null instead of the empty default.
    /// </summary>
    public static implicit operator VarSceneObjects(List<SceneObject?>? value) => new() { value = value };

    public static implicit operator List<SceneObject?>?(VarSceneObjects? box) => box?.value;

    public int Count() => value?.Count ?? 0;

    public SceneObject? At(int index) => value is not null && index >= 0 && index < value.Count ? value[index] : null;

    /// <summary>
    /// When the list is null, the new one belongs to this box alone; earlier copies keep their
    /// null.
    /// </summary>
    public void Add(SceneObject? obj) => (value ??= []).Add(obj);

    public void Clear() => value?.Clear();

    public override string ToString() => value is null ? "" : string.Join(",", value.Select(o => o?.Name ?? "null"));
}
