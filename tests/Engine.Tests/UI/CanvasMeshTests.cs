/*
 * Checks that a mesh on a canvas reaches the renderer as device-pixel triangles, and that Mesh
 * refuses bad index lists. The drawing test sets up a scaled, moved and turned mesh, runs a frame
 * and compares what RecordingBackend kept.
 */
using System.Numerics;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.UI;

public sealed class CanvasMeshTests
{
    [Fact]
    public void A_mesh_is_drawn_where_its_transform_puts_it_in_y_up_canvas_units_and_follows_vertex_changes()
    {
        var backend = new RecordingBackend();
        using var scene = new InterfaceScene(scaleFactor: 2f, backend: backend);
        var mesh = new Mesh();
        mesh.SetVertices([new(0, 0, 0), new(10, 0, 0), new(0, 10, 0)]);
        mesh.SetTriangles([0, 1, 2]);
        var holder = scene.Box("blob", 0, 0, 10, 10);
        var drawn = holder.AddComponent<CanvasMesh>();
        drawn.Mesh = mesh;
        drawn.Additive = true;
        drawn.Color = new Color(1, 0, 0);
        // This replaces the position given to Box, and the expected pixels are worked out from it.
        holder.Transform.LocalPosition = new Vector3(100, 50, 0);
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        scene.Player.RunFrame();
        var (_, positions, triangles, color, additive) = Assert.Single(backend.Meshes);
        // Canvas point (100, 50) is device pixel (200, 600 - 100); the turn takes +x to +y (up the screen).
        AssertClose([new(200, 500), new(200, 480), new(180, 500)], positions);
        Assert.Equal([0, 1, 2], triangles);
        Assert.True(additive);
        Assert.Equal(new Color(1, 0, 0), color);

        // Only the vertices change and their count stays at three, so the triangles remain valid.
        // The moved corner is now at canvas y 70, which is pixel y 460.
        mesh.SetVertices([new(0, 0, 0), new(20, 0, 0), new(0, 10, 0)]);
        scene.Player.RunFrame();
        AssertClose([new(200, 500), new(200, 460), new(180, 500)], backend.Meshes[0].Positions);
    }

    [Fact]
    public void Triangles_that_point_past_the_vertices_are_refused()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);

        // Three vertices allow indices 0 to 2. The next call fails for another reason: two indices
        // do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
    }

    private static void AssertClose(Vector2[] expected, Vector2[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            // A quarter turn in floats leaves tiny remainders, so exact equality would fail.
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 0.01f, $"Vertex {i}: expected {expected[i]}, drawn at {actual[i]}.");
        }
    }
}
