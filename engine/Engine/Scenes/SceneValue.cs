using System.Collections;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// A field value of a read document. Building it makes a fresh value for one built copy of the document:
/// arrays, lists and nested objects are new each time, references point into that copy.
/// </summary>
internal abstract record SceneValue
{
    public abstract object? Build(BuiltObjects built);
}

/// <summary>A value shared by every copy: a number, string, vector, colour, enum, asset or null.</summary>
internal sealed record ConstantValue(object? Value) : SceneValue
{
    public override object? Build(BuiltObjects built) => Value;
}

internal sealed record ArrayValue(Type ElementType, SceneValue[] Items) : SceneValue
{
    public override object? Build(BuiltObjects built)
    {
        var array = Array.CreateInstance(ElementType, Items.Length);
        for (var i = 0; i < Items.Length; i++)
        {
            array.SetValue(Items[i].Build(built), i);
        }
        return array;
    }
}

internal sealed record ListValue(Type ListType, SceneValue[] Items) : SceneValue
{
    public override object? Build(BuiltObjects built)
    {
        var list = (IList)Activator.CreateInstance(ListType, Items.Length)!;
        foreach (var item in Items)
        {
            list.Add(item.Build(built));
        }
        return list;
    }
}

/// <summary>A plain class or struct filled member by member.</summary>
internal sealed record NestedValue(Type Type, FieldAssignment[] Fields) : SceneValue
{
    public override object? Build(BuiltObjects built)
    {
        var instance = Activator.CreateInstance(Type, nonPublic: true)!;
        foreach (var field in Fields)
        {
            field.Member.SetValue(instance, field.Value.Build(built));
        }
        return instance;
    }
}

internal sealed record ObjectReference(int ObjectIndex) : SceneValue
{
    public override object? Build(BuiltObjects built) => built.Objects[ObjectIndex];
}

internal sealed record TransformReference(int ObjectIndex) : SceneValue
{
    public override object? Build(BuiltObjects built) => built.Objects[ObjectIndex].Transform;
}

/// <summary>A component of the document; null when it could not be made.</summary>
internal sealed record ComponentReference(int ComponentIndex) : SceneValue
{
    public override object? Build(BuiltObjects built) => built.Components[ComponentIndex];
}

/// <summary>The objects and components made for one built copy of a document, by their index in it.</summary>
internal sealed record BuiltObjects(SceneObject[] Objects, Component?[] Components);
