using System.Numerics;
using Raylib_cs;
using Tidepool.Engine.Render;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

internal sealed partial class RaylibRenderer
{
    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> triangles, Color color, bool additive)
    {
        if (triangles.Length < 3)
        {
            return;
        }
        var textureId = texture is null ? Rlgl.GetTextureIdDefault() : textures.GpuTextureOf(texture).Id;
        var hasUv = texture is not null && uv.Length == positions.Length;
        var colour = color.ToRaylib();
        if (additive)
        {
            Rl.BeginBlendMode(BlendMode.Additive);
        }
        // Deformed meshes turn their triangles either way round; draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Room for the whole mesh in the batch, so it draws in one piece.
        Rlgl.CheckRenderBatchLimit(triangles.Length);
        Rlgl.Begin(DrawMode.Triangles);
        // After Begin: starting triangles after quads resets the batch's texture.
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var index = triangles[i + k];
                if (hasUv)
                {
                    // Texture rows are stored top first.
                    Rlgl.TexCoord2f(uv[index].X, 1f - uv[index].Y);
                }
                Rlgl.Vertex2f(positions[index].X, positions[index].Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (additive)
        {
            // Back to the frame's own blending.
            Rl.BeginBlendMode(BlendMode.CustomSeparate);
        }
        DrawCalls++;
    }
}
