using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The program that lays a picture over its place through a <see cref="ColorGrade"/>, pixel by pixel as
/// <see cref="ColorGrade.Apply"/> works it out, the picture's alpha kept. Used between a begin and an end of its
/// own (<see cref="Begin"/>, <see cref="End"/>) around raylib's textured quads. When it does not compile, pictures
/// are shown ungraded and that is logged once. Main thread, window open.
/// </summary>
internal sealed class ColorGradeShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string FragmentSource = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float exposure;
        uniform float contrast;
        uniform float saturation;
        uniform vec3 balance;
        uniform vec3 shadows;
        uniform vec3 highlights;
        uniform float opaque;
        out vec4 finalColor;
        const vec3 lumaWeights = vec3(0.2126, 0.7152, 0.0722);
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * fragColor;
            vec3 c = texel.rgb * exp2(exposure);
            c *= vec3(1.0) + balance;
            c = (c - vec3({{ColorGrade.MiddleGrey.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture)}})) * contrast + vec3({{ColorGrade.MiddleGrey.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture)}});
            c = mix(vec3(dot(c, lumaWeights)), c, saturation);
            float l = clamp(dot(c, lumaWeights), 0.0, 1.0);
            c += shadows * (1.0 - smoothstep(0.0, 0.6, l)) + highlights * smoothstep(0.4, 1.0, l);
            // A picture that covered its viewport shows whole: the alpha its blended draws left is not a hole.
            finalColor = vec4(clamp(c, 0.0, 1.0), max(texel.a, opaque));
        }
        """;

    private readonly int exposureLoc;
    private readonly int contrastLoc;
    private readonly int saturationLoc;
    private readonly int balanceLoc;
    private readonly int shadowsLoc;
    private readonly int highlightsLoc;
    private readonly int opaqueLoc;
    private bool warned;

    public ColorGradeShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        IsReady = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && IsShaderValid(Shader);
        if (!IsReady)
        {
            return;
        }
        exposureLoc = GetShaderLocation(Shader, "exposure");
        contrastLoc = GetShaderLocation(Shader, "contrast");
        saturationLoc = GetShaderLocation(Shader, "saturation");
        balanceLoc = GetShaderLocation(Shader, "balance");
        shadowsLoc = GetShaderLocation(Shader, "shadows");
        highlightsLoc = GetShaderLocation(Shader, "highlights");
        opaqueLoc = GetShaderLocation(Shader, "opaque");
    }

    public Shader Shader { get; }

    public bool IsReady { get; }

    /// <summary>
    /// Starts drawing through <paramref name="grade"/>; false (nothing begun, logged once) when the program did not
    /// compile, and the caller draws ungraded. <paramref name="opaque"/>: the picture covers what is under it whole.
    /// </summary>
    public bool Begin(in ColorGrade grade, bool opaque = false)
    {
        if (!IsReady)
        {
            if (!warned)
            {
                warned = true;
                Log.Error("[Render] the colour grade shader did not compile; graded pictures are shown as drawn");
            }
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(Shader);
        SetShaderValue(Shader, exposureLoc, grade.Exposure, ShaderUniformDataType.Float);
        SetShaderValue(Shader, contrastLoc, grade.Contrast, ShaderUniformDataType.Float);
        SetShaderValue(Shader, saturationLoc, grade.Saturation, ShaderUniformDataType.Float);
        SetShaderValue(Shader, balanceLoc, Rgb(grade.Balance), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, shadowsLoc, Rgb(grade.Shadows), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, highlightsLoc, Rgb(grade.Highlights), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, opaqueLoc, opaque ? 1f : 0f, ShaderUniformDataType.Float);
        return true;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

    public void Dispose()
    {
        if (IsReady)
        {
            UnloadShader(Shader);
        }
    }

    private static Vector3 Rgb(Vector4 v) => new(v.X, v.Y, v.Z);
}
