/*
 * Draws shapes and sprites in 3D between BeginView and EndView, which enter and leave Raylib's
 * perspective camera mode. DrawShape and DrawSprite push the object's matrix, emit geometry of
 * unit size centred on the origin, pop the matrix and add one to DrawCalls. That geometry waits in
 * Raylib's batch, so methods here that change culling or depth writes flush the batch first.
 */
using System.Numerics;
using Raylib_cs;
using Tidepool.Engine.Render;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

internal sealed partial class RaylibRenderer
{
    private const int SphereRings = 16;
    private const int SphereSlices = 24;

    private static readonly Color s_edgeShade = new(0.6f, 0.6f, 0.6f);

    public void BeginView(CameraView view)
    {
        // Raylib takes the field of view as a vertical angle in degrees.
        Rl.BeginMode3D(new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective));
    }

    public void DrawShape(PrimitiveShape shape, Matrix4x4 localToWorld, Color color)
    {
        var colour = color.ToRaylib();
        Rlgl.PushMatrix();
        // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(localToWorld));
        // A shape without a case draws nothing, yet still counts as a draw call.
        switch (shape)
        {
            case PrimitiveShape.Plane:
                // A unit square in the XZ plane, facing up the Y axis.
                Rl.DrawPlane(Vector3.Zero, Vector2.One, colour);
                break;
            case PrimitiveShape.Cube:
                Rl.DrawCube(Vector3.Zero, 1f, 1f, 1f, colour);
                // Flat faces of one colour hide the cube's shape; darker edges show it.
                Rl.DrawCubeWires(Vector3.Zero, 1f, 1f, 1f, (color * s_edgeShade).ToRaylib());
                break;
            case PrimitiveShape.Sphere:
                // Radius 0.5 gives a diameter of 1, matching the cube's side.
                Rl.DrawSphereEx(Vector3.Zero, 0.5f, SphereRings, SphereSlices, colour);
                break;
        }
        Rlgl.PopMatrix();
        DrawCalls++;
    }

    public void DrawSprite(Sprite sprite, Matrix4x4 localToWorld, Color tint)
    {
        var texture = textures.GpuTextureOf(sprite.Texture);
        var (width, height) = ((float)sprite.Texture.Width, (float)sprite.Texture.Height);
        // Pixels become fractions of the texture: a rectangle from X 32 to 48 in a 64-pixel width
        // spans 0.5 to 0.75.
        var (left, right) = (sprite.Rect.X / width, sprite.Rect.Right / width);
        var (top, bottom) = (sprite.Rect.Y / height, sprite.Rect.Bottom / height);
        var colour = tint.ToRaylib();
        // Culling would hide a sprite seen from behind; the batch is drawn before the change and after the quad.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(localToWorld));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0, 0, 1);
        // Corners run counter-clockwise from the bottom left; the quad's lower edge takes the
        // larger V because texture rows are stored top first.
        Rlgl.TexCoord2f(left, bottom);
        Rlgl.Vertex3f(-0.5f, -0.5f, 0);
        Rlgl.TexCoord2f(right, bottom);
        Rlgl.Vertex3f(0.5f, -0.5f, 0);
        Rlgl.TexCoord2f(right, top);
        Rlgl.Vertex3f(0.5f, 0.5f, 0);
        Rlgl.TexCoord2f(left, top);
        Rlgl.Vertex3f(-0.5f, 0.5f, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    public void SetDepthWrite(bool enabled)
    {
        // Shapes wait in Raylib's batch; they must be drawn under the state they were given in.
        Rlgl.DrawRenderBatchActive();
        if (enabled)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
    }

    public void EndView() => Rl.EndMode3D();
}
