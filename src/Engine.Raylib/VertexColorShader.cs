using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Our GLSL 330 shader of the vertex-colour materials and of every quad batch (sprites, lines, trails,
/// particles, decals): vertex colour times base colour times texture, no lights, alpha blended. On meshes it
/// fogs per vertex as the lit shader does; quads arrive fogged from the CPU (their colours are worked out
/// there anyway), so for them the fog is off. When it does not compile, raylib's default shader (the same
/// picture without the mesh fog) is used. Main thread, with the window open.
/// </summary>
internal sealed class VertexColorShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 textureST;
        uniform vec3 cameraPosition;
        uniform int fogMode;
        uniform vec3 fogParams;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            fragTexCoord = vertexTexCoord * textureST.xy + textureST.zw;
            fragColor = vertexColor;
            float fog = 0.0;
            if (fogMode != 0)
            {
                float d = distance(vec3(matModel * vec4(vertexPosition, 1.0)), cameraPosition);
                if (fogMode == 1) fog = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogMode == 2) fog = 1.0 - exp(-fogParams.x * d);
                else fog = 1.0 - exp(-(fogParams.x * d) * (fogParams.x * d));
            }
            fragFog = fog;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(mix(color.rgb, fogColor, fragFog), color.a);
        }
        """;

    private readonly int textureStLoc;
    private readonly int cameraPositionLoc;
    private readonly int fogModeLoc;
    private readonly int fogParamsLoc;
    private readonly int fogColorLoc;
    private readonly int colorLoc;
    private bool disposed;

    public VertexColorShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && IsShaderValid(Shader);
        if (!IsValid)
        {
            Log.Error("[Render] the vertex-colour shader did not compile; quads and vertex-colour meshes draw with raylib's default shader");
            return;
        }
        textureStLoc = GetShaderLocation(Shader, "textureST");
        cameraPositionLoc = GetShaderLocation(Shader, "cameraPosition");
        fogModeLoc = GetShaderLocation(Shader, "fogMode");
        fogParamsLoc = GetShaderLocation(Shader, "fogParams");
        fogColorLoc = GetShaderLocation(Shader, "fogColor");
        colorLoc = GetShaderLocation(Shader, "colDiffuse");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>Sets up the shader for a camera's vertex-colour meshes: its fog, tiling per draw after.</summary>
    public void BeginMeshes(CameraDraw camera)
    {
        if (!IsValid)
        {
            return;
        }
        var env = camera.Environment;
        var fogMode = !env.Fog ? 0 : env.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        SetShaderValue(Shader, fogModeLoc, fogMode, ShaderUniformDataType.Int);
        SetShaderValue(Shader, cameraPositionLoc, camera.Position, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColorLoc, new Vector3(env.FogColor.R, env.FogColor.G, env.FogColor.B), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogParamsLoc, new Vector3(env.FogDensity, env.FogStartDistance, env.FogEndDistance), ShaderUniformDataType.Vec3);
    }

    /// <summary>The main texture's tiling and offset of the next mesh.</summary>
    public void SetTiling(Vector4 textureScaleOffset)
    {
        if (IsValid)
        {
            SetShaderValue(Shader, textureStLoc, textureScaleOffset, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Sets up the shader for quad batches: fogged already, untiled (their coordinates carry the tiling), white base.</summary>
    public void BeginQuads()
    {
        if (!IsValid)
        {
            return;
        }
        SetShaderValue(Shader, fogModeLoc, 0, ShaderUniformDataType.Int);
        SetShaderValue(Shader, textureStLoc, new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, colorLoc, Vector4.One, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (IsValid)
        {
            UnloadShader(Shader);
        }
    }
}
