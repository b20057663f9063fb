using System.Numerics;
using Raylib_cs;
using Tidepool.Engine.Render;
using Rl = Raylib_cs.Raylib;
using RenderTexture = Tidepool.Engine.Render.RenderTexture;
using Shader = Tidepool.Engine.Render.Shader;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// Render textures and shader passes on the GL: each render texture gets a framebuffer on first use, freed when it is
/// released; each shader pass is compiled on first use. Drawing returns to the device screen's texture after each target.
/// </summary>
internal sealed class RaylibOffscreen(Func<RenderTexture2D> screen) : IOffscreenRenderer, IDisposable
{
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = [];
    private readonly Dictionary<(Shader Shader, int Pass), Raylib_cs.Shader> _programs = [];

    public void BeginTarget(RenderTexture target, Color clear)
    {
        SwitchTo(GpuTarget(target));
        Rl.ClearBackground(clear.ToRaylib());
    }

    public void EndTarget() => SwitchTo(screen());

    public void Copy(RenderTexture source, RenderTexture? destination)
    {
        var to = destination is null ? screen() : GpuTarget(destination);
        SwitchTo(to);
        DrawWhole(GpuTarget(source), source, to);
        if (destination is not null)
        {
            SwitchTo(screen());
        }
    }

    public void Blit(RenderTexture source, RenderTexture? destination, EffectMaterial material, int pass)
    {
        var shader = material.Shader;
        if (pass < 0 || pass >= shader.Passes.Count)
        {
            Copy(source, destination);
            return;
        }
        var program = Program(shader, pass);
        var from = GpuTarget(source);
        var to = destination is null ? screen() : GpuTarget(destination);
        SwitchTo(to);
        Rl.BeginShaderMode(program);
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
            if (location >= 0)
            {
                Rl.SetShaderValueTexture(program, location, GpuTarget(texture).Texture);
            }
        }
        DrawWhole(from, source, to);
        Rl.EndShaderMode();
        if (destination is not null)
        {
            SwitchTo(screen());
        }
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            Rl.UnloadRenderTexture(target);
        }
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

    private static void SwitchTo(RenderTexture2D target)
    {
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
        var type = value switch
        {
            float => ShaderUniformDataType.Float,
            Vector2 => ShaderUniformDataType.Vec2,
            _ => ShaderUniformDataType.Vec4,
        };
        Rl.SetShaderValue(program, location, value, type);
    }
}
