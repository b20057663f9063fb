namespace Tidepool.Engine.Render;

/// <summary>
/// The player's built-in screen-effect shaders. Passes sample their source as "texture0" at "fragTexCoord" (the
/// player's standard vertex stage); "_TexelSize" is set to one texel of the source by the back end. The glow's pass 0
/// blurs, pass 1 adds the blurred mask over the picture and pass 2 shows the mask instead of the picture.
/// </summary>
public static class ScreenEffectShaders
{
    public const string MaskName = "Hidden/ScreenEffectsMask";
    public const string GlowName = "Hidden/ScreenEffectsGlow";
    public const string DistortionName = "Hidden/ScreenEffectDistortion";

    /// <summary>The render type the mask shader draws: objects that should glow carry it.</summary>
    public const string GlowRenderType = "Glow";

    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 _TexelSize;
        out vec4 finalColor;

        """;

    // Four taps on the diagonals at the offset: run at offsets 1, 2, 3 and 5 it spreads the mask into a soft halo.
    private const string Blur = Header + """
        uniform float _BlurOffset;
        void main()
        {
            vec2 o = _BlurOffset * _TexelSize;
            float m = texture(texture0, fragTexCoord + vec2(o.x, o.y)).r + texture(texture0, fragTexCoord + vec2(-o.x, o.y)).r
                    + texture(texture0, fragTexCoord + vec2(o.x, -o.y)).r + texture(texture0, fragTexCoord + vec2(-o.x, -o.y)).r;
            finalColor = vec4(vec3(m * 0.25), 1.0);
        }
        """;

    // Drawn additively over the camera's picture: the blurred mask in the glow colour.
    private const string Combine = Header + """
        uniform vec4 _GlowColor;
        void main()
        {
            finalColor = vec4(_GlowColor.rgb, _GlowColor.a * texture(texture0, fragTexCoord).r);
        }
        """;

    private const string ShowMask = Header + """
        void main()
        {
            finalColor = vec4(vec3(texture(texture0, fragTexCoord).r), 1.0);
        }
        """;

    private const string Distortion = Header + """
        uniform sampler2D _EffectTex;
        void main()
        {
            vec2 shift = (texture(_EffectTex, fragTexCoord).rg - 0.5) * 32.0 * _TexelSize;
            finalColor = vec4(texture(texture0, fragTexCoord + shift).rgb, 1.0);
        }
        """;

    public static IReadOnlyList<Shader> All { get; } =
    [
        new Shader(MaskName, [], GlowRenderType),
        new Shader(GlowName, [Blur, Combine, ShowMask]) { AdditivePasses = new HashSet<int> { 1 } },
        new Shader(DistortionName, [Distortion]),
    ];
}
