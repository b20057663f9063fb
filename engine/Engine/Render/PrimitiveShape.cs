namespace Tidepool.Engine.Render;

/// <summary>The built-in shapes a <see cref="ShapeRenderer"/> draws, each of unit size around its object's origin.</summary>
public enum PrimitiveShape
{
    /// <summary>A flat square in the object's XZ plane, facing +Y.</summary>
    Plane,

    /// <summary>A cube centred on the origin.</summary>
    Cube,

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    Sphere,
}
