/*
 * Runs shader passes between render textures and the device screen. Blit finds the program and
 * both framebuffers, switches target, sets the uniforms and draws one quad over the destination;
 * BeginTarget and EndTarget instead bracket ordinary drawing into a texture. Both routes change
 * framebuffer through SwitchTo, which compares the wanted target with _current. FrameBegun must
 * therefore follow the back end's own binding of the screen, or that comparison would use a stale
 * id. A blit into a render texture leaves it bound, so drawing meant for the screen needs
 * EndTarget first.
 */
using System.Numerics;
using Raylib_cs;
using Tidepool.Engine.Render;
using Rl = Raylib_cs.Raylib;
using RenderTexture = Tidepool.Engine.Render.RenderTexture;
using Shader = Tidepool.Engine.Render.Shader;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// Render textures and shader passes on the GL: each render texture gets a framebuffer on first use, freed when it is
/// released; each shader pass is compiled on first use. Framebuffers are switched only when the target changes.
/// </summary>
internal sealed class RaylibOffscreen(Func<RenderTexture2D> screen) : IOffscreenRenderer, IDisposable
{
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = [];
    private readonly Dictionary<(Shader Shader, int Pass), Raylib_cs.Shader> _programs = [];
    private uint _current;

    public void BeginTarget(RenderTexture target, Color clear)
    {
        SwitchTo(GpuTarget(target));
        Rl.ClearBackground(clear.ToRaylib());
    }

    /// <summary>
    /// Goes back to the device screen, not to whichever target was bound before, so targets do not
    /// nest.
    /// </summary>
    public void EndTarget() => SwitchTo(screen());

    /// <summary>The back end has just bound the device screen's texture for a new frame.</summary>
    public void FrameBegun() => _current = screen().Id;

    public void Blit(RenderTexture source, RenderTexture? destination, EffectMaterial material, int pass, Rect? region = null)
    {
        var shader = material.Shader;
        if (pass < 0 || pass >= shader.Passes.Count)
        {
            return;
        }
        var program = Program(shader, pass);
        var from = GpuTarget(source);
        var to = destination is null ? screen() : GpuTarget(destination);
        var additive = shader.AdditivePasses.Contains(pass);
        // The switch comes before the blend choice, because SwitchTo sets the frame's own blending
        // and would undo the additive mode.
        SwitchTo(to);
        if (additive)
        {
            Rl.EndBlendMode();
            Rl.BeginBlendMode(BlendMode.Additive);
        }
        if (region is { } part)
        {
            // The region is in fractions of the destination and is rounded outward to keep partly
            // covered pixels: X 0.25 and Right 0.6 on a width of 101 give left 25 and width 61 -
            // 25 = 36.
            var (width, height) = (to.Texture.Width, to.Texture.Height);
            var left = (int)MathF.Floor(part.X * width);
            var top = (int)MathF.Floor(part.Y * height);
            Rl.BeginScissorMode(left, top, (int)MathF.Ceiling(part.Right * width) - left, (int)MathF.Ceiling(part.Bottom * height) - top);
        }
        // Entered before the samplers are set: changing shader flushes Raylib's batch, and a flush
        // forgets the extra textures bound to it.
        Rl.BeginShaderMode(program);
        // The size of one source texel in texture coordinates: a 200 by 100 source gives (0.005,
        // 0.01).
        SetUniform(program, "_TexelSize", new Vector2(1f / source.Width, 1f / source.Height));
        foreach (var (name, value) in material.Floats)
        {
            SetUniform(program, name, value);
        }
        foreach (var (name, value) in material.Colors)
        {
            SetUniform(program, name, new Vector4(value.R, value.G, value.B, value.A));
        }
        foreach (var (name, texture) in material.Textures)
        {
            var location = Rl.GetShaderLocation(program, name);
            // A name this pass does not use has no location and is skipped, so its texture gets no
            // framebuffer here.
            if (location >= 0)
            {
                Rl.SetShaderValueTexture(program, location, GpuTarget(texture).Texture);
            }
        }
        DrawWhole(from, source, to);
        // Leaving the shader flushes the quad while the scissor and blend mode still apply to it.
        Rl.EndShaderMode();
        if (region is not null)
        {
            Rl.EndScissorMode();
        }
        if (additive)
        {
            Rl.EndBlendMode();
            Rl.BeginBlendMode(BlendMode.CustomSeparate);
        }
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            Rl.UnloadRenderTexture(target);
        }
        // Once the entries are gone, a render texture released later finds nothing in Free and is
        // not unloaded twice.
        _targets.Clear();
        foreach (var program in _programs.Values)
        {
            Rl.UnloadShader(program);
        }
        _programs.Clear();
    }

    // Render textures are stored bottom row first: a negative source height keeps the picture upright.
    private static void DrawWhole(RenderTexture2D from, RenderTexture source, RenderTexture2D to) =>
        Rl.DrawTexturePro(from.Texture, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);

    /// <summary>Makes <paramref name="target"/> the framebuffer drawn into, unless it is already.</summary>
    private void SwitchTo(RenderTexture2D target)
    {
        if (target.Id == _current)
        {
            return;
        }
        _current = target.Id;
        // Ending these modes flushes waiting shapes into the old target before the new one is
        // bound.
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        Rl.BeginTextureMode(target);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private RenderTexture2D GpuTarget(RenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var target))
        {
            target = Rl.LoadRenderTexture(texture.Width, texture.Height);
            Rl.SetTextureFilter(target.Texture, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            _targets.Add(texture, target);
            texture.Released += Free;
        }
        return target;
    }

    private void Free(RenderTexture texture)
    {
        if (_targets.Remove(texture, out var target))
        {
            Rl.UnloadRenderTexture(target);
        }
    }

    private Raylib_cs.Shader Program(Shader shader, int pass)
    {
        if (!_programs.TryGetValue((shader, pass), out var program))
        {
            // The null vertex source selects Raylib's default vertex shader; the pass supplies the
            // fragment stage.
            program = Rl.LoadShaderFromMemory(null, shader.Passes[pass]);
            _programs.Add((shader, pass), program);
        }
        return program;
    }

    private static void SetUniform<T>(Raylib_cs.Shader program, string name, T value)
        where T : unmanaged
    {
        var location = Rl.GetShaderLocation(program, name);
        if (location < 0)
        {
            return;
        }
        // Types other than float and Vector2 are sent as four floats, so T must then be as large
        // as a Vector4; a Vector3 would be read past its end.
        var type = value switch
        {
            float => ShaderUniformDataType.Float,
            Vector2 => ShaderUniformDataType.Vec2,
            _ => ShaderUniformDataType.Vec4,
        };
        Rl.SetShaderValue(program, location, value, type);
    }
}
