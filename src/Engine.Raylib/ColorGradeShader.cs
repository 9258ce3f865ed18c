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

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        // Exposure, balance and contrast fold into one gain and offset per channel, worked out once per pass.
        uniform vec3 gain;
        uniform float offset;
        uniform float saturation;
        uniform vec3 shadows;
        uniform vec3 highlights;
        uniform float opaque;
        out vec4 finalColor;
        const vec3 lumaWeights = vec3(0.2126, 0.7152, 0.0722);
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * fragColor;
            vec3 c = texel.rgb * gain + vec3(offset);
            // The weights sum to one, so the saturation's mix keeps the luminance: one dot product serves both.
            float l = dot(c, lumaWeights);
            c = mix(vec3(l), c, saturation);
            l = clamp(l, 0.0, 1.0);
            c += shadows * (1.0 - smoothstep(0.0, 0.6, l)) + highlights * smoothstep(0.4, 1.0, l);
            // A picture that covered its viewport shows whole: the alpha its blended draws left is not a hole.
            finalColor = vec4(clamp(c, 0.0, 1.0), max(texel.a, opaque));
        }
        """;

    private readonly int gainLoc;
    private readonly int offsetLoc;
    private readonly int saturationLoc;
    private readonly int shadowsLoc;
    private readonly int highlightsLoc;
    private readonly int opaqueLoc;
    private bool warned;
    private bool blendOff;

    public ColorGradeShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        IsReady = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && IsShaderValid(Shader);
        if (!IsReady)
        {
            return;
        }
        gainLoc = GetShaderLocation(Shader, "gain");
        offsetLoc = GetShaderLocation(Shader, "offset");
        saturationLoc = GetShaderLocation(Shader, "saturation");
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
        // (c * 2^exposure * (1 + balance) - grey) * contrast + grey, as one multiply and add.
        var gain = (Vector3.One + Rgb(grade.Balance)) * (MathF.Pow(2, grade.Exposure) * grade.Contrast);
        SetShaderValue(Shader, gainLoc, gain, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, offsetLoc, ColorGrade.MiddleGrey * (1 - grade.Contrast), ShaderUniformDataType.Float);
        SetShaderValue(Shader, saturationLoc, grade.Saturation, ShaderUniformDataType.Float);
        SetShaderValue(Shader, shadowsLoc, Rgb(grade.Shadows), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, highlightsLoc, Rgb(grade.Highlights), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, opaqueLoc, opaque ? 1f : 0f, ShaderUniformDataType.Float);
        // A picture that covers its place whole has nothing to blend with: without blending the rasterizer does not
        // read back every pixel under it.
        blendOff = opaque;
        if (blendOff)
        {
            Rlgl.DisableColorBlend();
        }
        return true;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (blendOff)
        {
            blendOff = false;
            Rlgl.EnableColorBlend();
        }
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
