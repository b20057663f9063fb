/*
 * Generates the grid's points, normals, texture coordinates and triangles in reused lists and
 * uploads them to one Mesh that the CanvasMesh shows. OnCreate makes the mesh and builds it once;
 * OnUpdate then compares the settings with the copies taken by the last Build, except on Android
 * and iOS, where Build has to be called to apply a change. Corners picks the orientation and Build
 * steps across the grid from its first corner. SlimeController relies on the row-by-row vertex
 * order.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;

namespace Orvik;

/// <summary>
/// Builds a flat grid mesh of <see cref="m_SubdivisionsWidth"/> by <see cref="m_SubdivisionsHeight"/> cells for the
/// canvas mesh on its object. Vertices run row by row from the start corner (index = row × (cells across + 1) +
/// column); texture coordinates span the whole texture. On desktop builds it rebuilds when a setting changes.
/// </summary>
public sealed class ParametricPlane : Component
{
    public float m_Width = 1;
    public float m_Height = 1;
    /// <summary>
    /// Counts cells, not points: a value of 1 gives two points along that side.
    /// </summary>
    public int m_SubdivisionsWidth = 1;
    public int m_SubdivisionsHeight = 1;
    /// <summary>
    /// Mirrors the columns, which also turns the normal to the negative side of the axis.
    /// </summary>
    public bool m_Invert;
    /// <summary>
    /// Reverses the normals and the triangle winding together, so the two keep agreeing.
    /// </summary>
    public bool m_InvertNormal;
    public PlaneAlign m_PlaneAlignType = PlaneAlign.AlignZ;

    private float m_lastWidth;
    private float m_lastHeight;
    private int m_lastSubdivisonsWidth;
    private int m_lastSubdivisionsHeight;
    private bool m_lastInvert;
    private bool m_lastInvertNormal;
    private PlaneAlign m_lastPlaneAlignType;
    private CanvasMesh? m_planeMeshFilter;
    private Mesh m_planeMesh = null!;
    private readonly List<Vector3> m_newVertices = [];
    private readonly List<Vector3> m_newNormals = [];
    private readonly List<Vector2> m_newUV = [];
    private readonly List<int> m_newTriangles = [];

    public Mesh PlaneMesh => m_planeMesh;

    protected override void OnCreate()
    {
        m_planeMeshFilter = SceneObject.GetComponent<CanvasMesh>();
        m_planeMesh = new Mesh();
        Build();
    }

    protected override void OnUpdate()
    {
        if (Player.Application.Platform is DevicePlatform.Android or DevicePlatform.IOS)
        {
            return;
        }
        if (m_Width != m_lastWidth || m_Height != m_lastHeight || m_SubdivisionsWidth != m_lastSubdivisonsWidth
            || m_SubdivisionsHeight != m_lastSubdivisionsHeight || m_Invert != m_lastInvert || m_InvertNormal != m_lastInvertNormal
            || m_PlaneAlignType != m_lastPlaneAlignType)
        {
            Build();
        }
    }

    /// <summary>Builds the grid from the settings (cells below 1 and sizes below 1 become 1) and hands it to the canvas mesh.</summary>
    public void Build()
    {
        // The corrected values go back into the fields before Remember copies them. A setting of 0
        // thus becomes 1 in both places, and OnUpdate sees no difference in the next frame.
        m_SubdivisionsWidth = Math.Max(1, m_SubdivisionsWidth);
        m_SubdivisionsHeight = Math.Max(1, m_SubdivisionsHeight);
        m_Width = Math.Max(1, m_Width);
        m_Height = Math.Max(1, m_Height);
        Remember();
        // s is the first point, b the end of the first row, c the start of the last row and p the
        // corner opposite s. For AlignZ with size 4 by 2, s is (2, 1, 0), u is (-1, 0, 0) and w is
        // (0, -1, 0).
        var (s, b, c, p) = Corners(m_Width / 2, m_Height / 2);
        var u = Normalize(b - s);
        var w = Normalize(c - s);
        // In that example, (0, 1, 0) × (-1, 0, 0) gives (0, 0, 1), the positive side of the axis.
        var normal = Vector3.Cross(Normalize(s - c), Normalize(p - c));
        if (m_InvertNormal)
        {
            normal = -normal;
        }
        m_newVertices.Clear();
        m_newNormals.Clear();
        m_newUV.Clear();
        m_newTriangles.Clear();
        var (across, down) = (m_SubdivisionsWidth, m_SubdivisionsHeight);
        // Both loops include their upper bound, since a row of n cells has n + 1 points.
        for (var r = 0; r <= down; r++)
        {
            for (var col = 0; col <= across; col++)
            {
                m_newVertices.Add(s + (u * (m_Width / across * col)) + (w * (m_Height / down * r)));
                // The first row lies at the texture coordinate 1 and the last at 0.
                m_newUV.Add(new Vector2((float)col / across, 1f - ((float)r / down)));
                m_newNormals.Add(normal);
            }
        }
        var rowLength = across + 1;
        for (var r = 0; r < down; r++)
        {
            var t = r + 1;
            for (var col = 1; col <= across; col++)
            {
                // tl and tc lie in the next row, rl and rc in this one. With two cells across, the
                // first cell has tl 3, rl 0, rc 1 and tc 4, giving triangles 3, 0, 1 and 3, 1, 4.
                int tl = (t * rowLength) + col - 1, rl = (r * rowLength) + col - 1, rc = (r * rowLength) + col, tc = (t * rowLength) + col;
                if (m_InvertNormal)
                {
                    m_newTriangles.AddRange([tl, rc, rl, tl, tc, rc]);
                }
                else
                {
                    m_newTriangles.AddRange([tl, rl, rc, tl, rc, tc]);
                }
            }
        }
        // The spans point into the lists' own storage, so the lists must not grow or shrink while
        // one is in use.
        m_planeMesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_newVertices));
        m_planeMesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_newTriangles));
        m_planeMesh.SetUV(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_newUV));
        m_planeMesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_newNormals));
        if (m_planeMeshFilter is not null)
        {
            m_planeMeshFilter.Mesh = m_planeMesh;
        }
    }

    /// <summary>
    /// An alignment outside the enum gives four zero corners, which collapses the grid to the
    /// origin.
    /// </summary>
    private (Vector3 S, Vector3 B, Vector3 C, Vector3 P) Corners(float hw, float hh) => (m_PlaneAlignType, m_Invert) switch
    {
        (PlaneAlign.AlignZ, false) => (new(hw, hh, 0), new(-hw, hh, 0), new(hw, -hh, 0), new(-hw, -hh, 0)),
        (PlaneAlign.AlignZ, true) => (new(-hw, hh, 0), new(hw, hh, 0), new(-hw, -hh, 0), new(hw, -hh, 0)),
        (PlaneAlign.AlignY, false) => (new(-hw, 0, hh), new(hw, 0, hh), new(-hw, 0, -hh), new(hw, 0, -hh)),
        (PlaneAlign.AlignY, true) => (new(hw, 0, hh), new(-hw, 0, hh), new(hw, 0, -hh), new(-hw, 0, -hh)),
        (PlaneAlign.AlignX, false) => (new(0, hh, -hw), new(0, hh, hw), new(0, -hh, -hw), new(0, -hh, hw)),
        (PlaneAlign.AlignX, true) => (new(0, hh, hw), new(0, hh, -hw), new(0, -hh, hw), new(0, -hh, -hw)),
        _ => default,
    };

    private void Remember()
    {
        m_lastWidth = m_Width;
        m_lastHeight = m_Height;
        m_lastSubdivisonsWidth = m_SubdivisionsWidth;
        m_lastSubdivisionsHeight = m_SubdivisionsHeight;
        m_lastInvert = m_Invert;
        m_lastInvertNormal = m_InvertNormal;
        m_lastPlaneAlignType = m_PlaneAlignType;
    }

    /// <summary>
    /// Dividing by a zero length would give NaN, so vectors shorter than about 0.00001 become zero.
    /// </summary>
    private static Vector3 Normalize(Vector3 v) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.Zero;
}
