using System.Numerics;
using Tidepool.Engine.Render;

namespace Tidepool.Engine.UI;

/// <summary>
/// A mesh drawn on the canvas with a texture (or plain) and a colour, normally or adding its light to what lies
/// below. Its vertices are in canvas units with y up, placed by the object's transform (position, rotation and
/// scale, with its parents'), measured from the canvas's bottom-left corner; z is ignored. Code may change the
/// mesh every frame.
/// </summary>
public sealed class CanvasMesh : Graphic
{
    private Vector2[] _screenPoints = [];

    public Mesh? Mesh { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Adds the mesh's colour to the screen instead of covering it, for glows.</summary>
    public bool Additive { get; set; }

    public CanvasMesh()
    {
        // A deformed mesh has no rectangle worth hitting.
        RaycastTarget = false;
    }

    protected internal override void Draw(IRenderer renderer, Rect screenRect, Canvas canvas)
    {
        if (Mesh is not { VertexCount: > 0 } mesh)
        {
            return;
        }
        if (_screenPoints.Length != mesh.VertexCount)
        {
            _screenPoints = new Vector2[mesh.VertexCount];
        }
        var toCanvas = Transform.LocalToWorld;
        var scale = canvas.ScaleFactor;
        var screenHeight = Player.Interface.ScreenSize.Y;
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            var point = Vector3.Transform(vertices[i], toCanvas);
            _screenPoints[i] = new Vector2(point.X * scale, screenHeight - (point.Y * scale));
        }
        renderer.DrawTriangles(Texture, _screenPoints, mesh.UV, mesh.Triangles, DrawColor, Additive);
    }
}
