using System.Numerics;

namespace Tidepool.Engine.Render;

/// <summary>
/// A camera drawn only when asked (<see cref="Render"/>), into its <see cref="TargetTexture"/>, and only the objects on
/// the layers of its <see cref="CullingMask"/>. It sees from its object like <see cref="Camera"/>; copy a camera's
/// settings with <see cref="CopyFrom"/>. Only while the frame renders (from a camera effect's callbacks).
/// </summary>
public sealed class OffscreenCamera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public Color ClearColor { get; set; } = Color.Clear;

    public Transform? Target { get; set; }

    public int CullingMask { get; set; } = LayerMask.Everything;

    public RenderTexture? TargetTexture { get; set; }

    public float Depth { get; set; }

    /// <summary>Takes the camera's field of view, clear colour, look-at target and place.</summary>
    public void CopyFrom(Camera camera)
    {
        FieldOfView = camera.FieldOfView;
        ClearColor = camera.ClearColor;
        Target = camera.Target;
        Transform.Position = camera.Transform.Position;
        Transform.Rotation = camera.Transform.Rotation;
    }

    /// <summary>
    /// Draws the objects of the culling mask's layers into the target texture; with <paramref name="replacement"/>, only
    /// those whose render type it handles, in its colour.
    /// </summary>
    /// <exception cref="InvalidOperationException">No target texture, or the frame is not rendering.</exception>
    public void Render(Shader? replacement = null)
    {
        var target = TargetTexture ?? throw new InvalidOperationException($"{this} has no target texture to render into.");
        var renderer = Player.Rendering.FrameRenderer ?? throw new InvalidOperationException("Offscreen cameras render only while the frame renders.");
        var offscreen = Player.Offscreen;
        offscreen.BeginTarget(target, ClearColor);
        renderer.BeginView(View);
        var renderers = Player.Rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var item = renderers[i];
            if (!LayerMask.Contains(CullingMask, item.SceneObject.Layer))
            {
                continue;
            }
            if (replacement is null)
            {
                item.Draw(renderer);
            }
            else if (item is ShapeRenderer shape && HasRenderType(shape.SceneObject, replacement.ReplacesRenderType))
            {
                renderer.DrawShape(shape.Shape, shape.LocalToWorld, replacement.ReplacementColor);
            }
        }
        renderer.EndView();
        offscreen.EndTarget();
    }

    private CameraView View
    {
        get
        {
            var rotation = Transform.Rotation;
            var position = Transform.Position;
            var target = Target?.Position ?? position + Vector3.Transform(-Vector3.UnitZ, rotation);
            return new CameraView(position, target, Vector3.Transform(Vector3.UnitY, rotation), FieldOfView);
        }
    }

    private static bool HasRenderType(SceneObject target, string? renderType)
    {
        if (renderType is null)
        {
            return false;
        }
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRenderTypeTagged tagged && components[i].IsActiveAndEnabled && tagged.RenderType == renderType)
            {
                return true;
            }
        }
        return false;
    }
}
