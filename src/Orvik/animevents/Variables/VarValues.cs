/*
 * Wraps single values in named, mutable reference objects, so that several holders of one box see
 * the same value. VariableBinding relies on this when it puts an emitter's box into an event's
 * field. The copy constructors duplicate the value into an independent box, and implicit
 * conversions let plain values and boxes stand in for each other. Converting a value makes a new
 * box, so assigning a plain value to a box-typed field ends the sharing; write to the box's value
 * field to keep it.
 */
using System.Numerics;
using Tidepool.Engine;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>A bool box.</summary>
public sealed class VarBool : NamedVariable
{
    public bool value;

    public VarBool()
    {
    }

    public VarBool(string name)
        : base(name)
    {
    }

    public VarBool(VarBool? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    public static implicit operator VarBool(bool value) => new() { value = value };

    /// <summary>
    /// Lets a box stand directly in a condition. A null box reads as false, so test for null
    /// explicitly where absent and false must differ.
    /// </summary>
    public static implicit operator bool(VarBool? box) => box is null ? default : box.value;

    public override string ToString() => value ? "True" : "False";
}

/// <summary>A colour box.</summary>
public sealed class VarColor : NamedVariable
{
    public Color value;

    public VarColor()
    {
    }

    public VarColor(string name)
        : base(name)
    {
    }

    public VarColor(VarColor? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    public static implicit operator VarColor(Color value) => new() { value = value };

    public static implicit operator Color(VarColor? box) => box is null ? default : box.value;

    public override string ToString() => value.ToString();
}

/// <summary>A 32-bit float box.</summary>
public sealed class VarFloat : NamedVariable
{
    public float value;

    public VarFloat()
    {
    }

    public VarFloat(string name)
        : base(name)
    {
    }

    public VarFloat(VarFloat? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    /// <summary>
    /// An int is accepted too, widened to float first; above 16777216 that can round, as 16777217
    /// becomes 16777216.
    /// </summary>
    public static implicit operator VarFloat(float value) => new() { value = value };

    public static implicit operator float(VarFloat? box) => box is null ? default : box.value;

    /// <summary>
    /// The invariant culture fixes the decimal mark: 1.5 prints as 1.5 even where the system writes
    /// 1,5.
    /// </summary>
    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A 32-bit integer box.</summary>
public sealed class VarInt : NamedVariable
{
    public int value;

    public VarInt()
    {
    }

    public VarInt(string name)
        : base(name)
    {
    }

    public VarInt(VarInt? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    public static implicit operator VarInt(int value) => new() { value = value };

    /// <summary>
    /// The int can widen further, so a VarInt also fits where a float is expected; VariableBinding
    /// compares exact box types and does not pair it with a VarFloat of the same name.
    /// </summary>
    public static implicit operator int(VarInt? box) => box is null ? default : box.value;

    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A 2-vector box.</summary>
public sealed class VarVector2 : NamedVariable
{
    /// <summary>
    /// Being a field, it allows writing one component in place, as in box.value.X = 2; with a
    /// property that would not compile.
    /// </summary>
    public Vector2 value;

    public VarVector2()
    {
    }

    public VarVector2(string name)
        : base(name)
    {
    }

    public VarVector2(VarVector2? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    public static implicit operator VarVector2(Vector2 value) => new() { value = value };

    public static implicit operator Vector2(VarVector2? box) => box is null ? default : box.value;

    public override string ToString() => value.ToString();
}

/// <summary>A 3-vector box.</summary>
public sealed class VarVector3 : NamedVariable
{
    public Vector3 value;

    public VarVector3()
    {
    }

    public VarVector3(string name)
        : base(name)
    {
    }

    public VarVector3(VarVector3? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    public static implicit operator VarVector3(Vector3 value) => new() { value = value };

    /// <summary>
    /// Yields a copy of the struct: changing the result's X leaves the box as it was. Null gives
    /// the zero vector.
    /// </summary>
    public static implicit operator Vector3(VarVector3? box) => box is null ? default : box.value;

    public override string ToString() => value.ToString();
}

/// <summary>A rotation box, identity by default.</summary>
public sealed class VarQuaternion : NamedVariable
{
    /// <summary>
    /// The struct default is (0, 0, 0, 0), which is no rotation, so identity (0, 0, 0, 1) has to be
    /// set explicitly.
    /// </summary>
    public Quaternion value = Quaternion.Identity;

    public VarQuaternion()
    {
    }

    public VarQuaternion(string name)
        : base(name)
    {
    }

    public VarQuaternion(VarQuaternion? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    public static implicit operator VarQuaternion(Quaternion value) => new() { value = value };

    /// <summary>
    /// Null maps to identity to match a new box; default would give the all-zero quaternion.
    /// </summary>
    public static implicit operator Quaternion(VarQuaternion? box) => box is null ? Quaternion.Identity : box.value;

    public override string ToString() => value.ToString();
}

/// <summary>A rectangle box.</summary>
public sealed class VarRect : NamedVariable
{
    public Rect value;

    public VarRect()
    {
    }

    public VarRect(string name)
        : base(name)
    {
    }

    public VarRect(VarRect? source)
        : base(source)
    {
        if (source is not null)
        {
            value = source.value;
        }
    }

    public static implicit operator VarRect(Rect value) => new() { value = value };

    /// <summary>
    /// Null and a freshly made box both read as default(Rect).
    /// </summary>
    public static implicit operator Rect(VarRect? box) => box is null ? default : box.value;

    public override string ToString() => value.ToString();
}
