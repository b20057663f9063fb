using System.Numerics;

namespace Tidepool.Engine.Render;

/// <summary>A flat-coloured primitive at its object's place: the object's transform moves, turns and scales it.</summary>
public sealed class ShapeRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;

    /// <summary>Size in the object's own units (a plane uses X and Z).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Color Color { get; set; } = Color.White;

    /// <summary>Takes the unit shape to the world: scaled to <see cref="Size"/>, then by the object's transform.</summary>
    public Matrix4x4 LocalToWorld => Matrix4x4.CreateScale(Size) * Transform.LocalToWorld;

    internal override void Draw(IRenderer renderer) => renderer.DrawShape(Shape, LocalToWorld, Color);
}
