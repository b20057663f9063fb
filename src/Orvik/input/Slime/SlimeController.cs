using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace Orvik;

/// <summary>
/// A soft blob: the grid mesh of the <see cref="ParametricPlane"/> on its object, whose anchor vertex (the middle of
/// the first row) is pulled to <see cref="m_TargetVector"/> while the other points follow by the inverse of their
/// grid distance; with no target the shape relaxes back to rest over about 14 frames.
/// </summary>
public class SlimeController : Component
{
    protected CanvasMesh? m_slimeMeshFilter;
    protected Transform m_transform = null!;
    public Vector3 m_TargetVector;
    protected Vector3[] m_firstVectors = [];
    protected Vector3[,] m_nowVectors = new Vector3[0, 0];
    protected float m_minRadius;
    protected float m_dt;
    protected int m_subdivionsWidth;
    protected int m_subdivionsHeight;
    protected int m_pointX;
    protected int m_pointY;

    private Vector3[] _meshVertices = [];

    /// <summary>The drag distance below which the blob stays at rest: half the plane's larger side.</summary>
    public float MinRadius => m_minRadius;

    /// <summary>Where the grid's points are now, [row, column].</summary>
    public Vector3[,] Shape => m_nowVectors;

    public Vector3 Anchor => m_nowVectors.Length == 0 ? Vector3.Zero : m_nowVectors[m_pointY, m_pointX];

    public static float GetRadius(float width, float height) => MathF.Max(width, height) * 0.5f;

    public void SlimeDisplay(bool flag) => SceneObject.SetActive(flag);

    /// <summary>Writes the rest shape to the mesh; the grid itself keeps its points.</summary>
    public void ResetSlimeShape()
    {
        if (m_firstVectors.Length > 0)
        {
            m_slimeMeshFilter?.Mesh?.SetVertices(m_firstVectors);
        }
    }

    public void UpdateSlimeShape()
    {
        if (m_nowVectors.Length == 0)
        {
            return;
        }
        if (m_TargetVector.Y < 0.5f)
        {
            m_TargetVector = Vector3.Zero;
        }
        Smooth();
        for (var r = 0; r < m_subdivionsHeight; r++)
        {
            for (var c = 0; c < m_subdivionsWidth; c++)
            {
                var i = (r * m_subdivionsWidth) + c;
                var now = m_nowVectors[r, c];
                _meshVertices[i] = new Vector3(now.X, now.Y, _meshVertices[i].Z);
            }
        }
        m_slimeMeshFilter?.Mesh?.SetVertices(_meshVertices);
    }

    protected override void OnCreate()
    {
        m_slimeMeshFilter = SceneObject.GetComponent<CanvasMesh>();
        m_transform = Transform;
        var plane = SceneObject.GetComponent<ParametricPlane>();
        if (plane is null || m_slimeMeshFilter?.Mesh is not { } mesh)
        {
            return;
        }
        m_subdivionsWidth = plane.m_SubdivisionsWidth + 1;
        m_subdivionsHeight = plane.m_SubdivisionsHeight + 1;
        m_pointX = m_subdivionsWidth / 2;
        m_pointY = 0;
        m_minRadius = GetRadius(plane.m_Width, plane.m_Height);
        m_firstVectors = mesh.Vertices.ToArray();
        _meshVertices = mesh.Vertices.ToArray();
        m_nowVectors = new Vector3[m_subdivionsHeight, m_subdivionsWidth];
        for (var r = 0; r < m_subdivionsHeight; r++)
        {
            for (var c = 0; c < m_subdivionsWidth; c++)
            {
                m_nowVectors[r, c] = m_firstVectors[(r * m_subdivionsWidth) + c];
            }
        }
    }

    protected override void OnUpdate() => UpdateSlimeShape();

    private void Smooth()
    {
        var relaxing = m_TargetVector.LengthSquared() < 1e-10f;
        var anchor = m_firstVectors[(m_pointY * m_subdivionsWidth) + m_pointX];
        if (!relaxing)
        {
            m_dt = 0;
        }
        for (var r = 0; r < m_subdivionsHeight; r++)
        {
            for (var c = 0; c < m_subdivionsWidth; c++)
            {
                var first = m_firstVectors[(r * m_subdivionsWidth) + c];
                var now = m_nowVectors[r, c];
                Vector2 xy;
                if (relaxing)
                {
                    xy = (new Vector2(first.X, first.Y) * m_dt) + (new Vector2(now.X, now.Y) * (1 - m_dt));
                }
                else
                {
                    var g = MathF.Sqrt(((m_pointX - c) * (m_pointX - c)) + ((m_pointY - r) * (m_pointY - r)));
                    if (g == 0)
                    {
                        g = 1;
                    }
                    xy = new Vector2(first.X, first.Y) + (new Vector2(m_TargetVector.X - anchor.X, m_TargetVector.Y - anchor.Y) / g);
                }
                m_nowVectors[r, c] = new Vector3(xy, now.Z);
            }
        }
        if (m_dt < 1)
        {
            m_dt += 0.075f;
        }
    }
}
