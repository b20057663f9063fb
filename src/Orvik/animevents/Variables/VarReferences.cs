/*
 * Defines the boxes through which event fields hold text, materials, textures, plain objects and
 * scene objects. Each adds a value to the name and flag of NamedVariable, and its copy constructor
 * takes all three over, or leaves an empty box for a null source. Conversion operators wrap raw
 * values and unwrap boxes, except on VarObject, and a missing box unwraps to null or, for text, to
 * the empty string.
 */
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>A text box; it converts to the empty text when it holds none or is missing.</summary>
public sealed class VarString : NamedVariable
{
    public string? value;

    public VarString()
    {
    }

    public VarString(string name)
        : base(name)
    {
    }

    public VarString(VarString? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    /// <summary>
    /// Makes a new box with no name and useVariable false, so assigning plain text to a field
    /// replaces the old box together with its name.
    /// </summary>
    public static implicit operator VarString(string? value) => new() { value = value };

    /// <summary>
    /// Explicit, unlike the unwrapping of the other boxes, so callers have to write the cast.
    /// </summary>
    public static explicit operator string(VarString? box) => box?.value ?? "";

    public override string ToString() => value ?? "";
}

/// <summary>A material reference box (not stored in event data).</summary>
public sealed class VarMaterial : NamedVariable
{
    public Material? value;

    public VarMaterial()
    {
    }

    public VarMaterial(string name)
        : base(name)
    {
    }

    public VarMaterial(VarMaterial? source)
        : base(source)
    {
        if (source is not null)
        {
            // Copies the reference only: both boxes then point at the same material, and a change
            // to it shows through either.
            value = source.value;
        }
    }

    public static implicit operator VarMaterial(Material? value) => new() { value = value };

    public static implicit operator Material?(VarMaterial? box) => box is null ? default : box.value;

    public override string ToString() => value?.ToString() ?? "";
}

/// <summary>A texture reference box (not stored in event data).</summary>
public sealed class VarTexture : NamedVariable
{
    public Texture? value;

    public VarTexture()
    {
    }

    public VarTexture(string name)
        : base(name)
    {
    }

    public VarTexture(VarTexture? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    public static implicit operator VarTexture(Texture? value) => new() { value = value };

    public static implicit operator Texture?(VarTexture? box) => box is null ? default : box.value;

    public override string ToString() => value?.ToString() ?? "";
}

/// <summary>An engine object reference box (not stored in event data).</summary>
public sealed class VarObject : NamedVariable
{
    /// <summary>
    /// C# allows no user-defined conversion to or from object, so this box is filled and read
    /// through the field.
    /// </summary>
    public object? value;

    public VarObject()
    {
    }

    public VarObject(string name)
        : base(name)
    {
    }

    public VarObject(VarObject? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    public override string ToString() => value?.ToString() ?? "";
}

/// <summary>One scene object; stored as nothing, filled at run time.</summary>
public sealed class VarSceneObject : NamedVariable
{
    /// <summary>
    /// May still refer to an object destroyed since it was stored, so readers need to test
    /// IsDestroyed as well as null, as BlueprintEvent does for its lookAt target.
    /// </summary>
    public SceneObject? value;

    public VarSceneObject()
    {
    }

    public VarSceneObject(string name)
        : base(name)
    {
    }

    public VarSceneObject(VarSceneObject? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    public static implicit operator VarSceneObject(SceneObject? value) => new() { value = value };

    public static implicit operator SceneObject?(VarSceneObject? box) => box is null ? default : box.value;

    public override string ToString() => value?.ToString() ?? "";
}
