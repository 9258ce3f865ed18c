using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Our GLSL 330 shader: base colour times vertex colour, lit by ambient light, one directional light
/// and up to <see cref="Light.MaxPointLights"/> point lights, all in world space. When it does not
/// compile, raylib's default shader is used and everything draws unlit. Main thread, with the window open.
/// </summary>
/// <remarks>
/// Ambient and sun light are worked out per vertex: on the flat faces of buildings, boxes and the ground the normal
/// and colour are the same at every corner, so the result is the same as per pixel at a fraction of the fill cost
/// (a software renderer pays for every pixel and every value it carries to it). Point lights fade with distance
/// across a face, which corners cannot carry, so they stay per pixel, in a second program that is used only for a
/// camera with point lights in reach: without them a pixel carries one colour and does nothing more.
/// </remarks>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        #define POINT_LIGHTS {0}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float unlit;
        out vec4 fragShade;
        #if POINT_LIGHTS
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragBase;
        #endif
        void main()
        {
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = vertexColor * colDiffuse;
            vec3 light = ambientColor + sunColor * max(dot(normal, -sunDirection), 0.0);
            fragShade = vec4(base.rgb * mix(light, vec3(1.0), unlit), base.a);
        #if POINT_LIGHTS
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normal;
            fragBase = base.rgb;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string FragmentSource = $$"""
        #version 330
        #define POINT_LIGHTS {0}
        #define MAX_POINT_LIGHTS {{Light.MaxPointLights}}
        in vec4 fragShade;
        #if POINT_LIGHTS
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragBase;
        uniform int pointCount;
        uniform vec3 pointPosition[MAX_POINT_LIGHTS];
        uniform vec3 pointColor[MAX_POINT_LIGHTS];
        uniform float pointRange[MAX_POINT_LIGHTS];
        uniform float unlit;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 color = fragShade.rgb;
        #if POINT_LIGHTS
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = vec3(0.0);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPosition[i] - fragPosition;
                    float distance = length(toLight);
                    float fade = clamp(1.0 - distance / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, toLight / max(distance, 0.0001)), 0.0) * fade * fade;
                }
                color += fragBase * light;
            }
        #endif
            finalColor = vec4(color, fragShade.a);
        }
        """;

    private readonly Program sunOnly;
    private readonly Program withPoints;
    private readonly Vector3[] pointPositions = new Vector3[Light.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[Light.MaxPointLights];
    private readonly float[] pointRanges = new float[Light.MaxPointLights];
    private Program current;
    private bool disposed;

    public LitShader()
    {
        sunOnly = new Program(false);
        withPoints = new Program(true);
        current = sunOnly;
        IsLit = sunOnly.IsValid && withPoints.IsValid;
        if (!IsLit)
        {
            Log.Error("[Render] the lit shader did not compile; drawing unlit with raylib's default shader");
            sunOnly.Unload();
            withPoints.Unload();
        }
    }

    /// <summary>The program the meshes of the current camera draw with (set by <see cref="SetLights"/>).</summary>
    public Shader Shader => current.Shader;

    /// <summary>False when the fallback (default) shader is in use.</summary>
    public bool IsLit { get; }

    /// <summary>Picks the program for <paramref name="camera"/> and sets its lights; returns the program to draw with.</summary>
    public Shader SetLights(RenderFrame frame, CameraDraw camera)
    {
        if (!IsLit)
        {
            return current.Shader;
        }
        var count = Math.Min(camera.PointLights.Count, Light.MaxPointLights);
        current = count > 0 ? withPoints : sunOnly;
        var shader = current.Shader;
        var ambient = frame.AmbientColor;
        SetShaderValue(shader, current.AmbientLoc, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        var sunDirection = -Vector3.UnitY;
        var sunColor = Vector3.Zero;
        if (frame.Sun is { } sun)
        {
            sunDirection = sun.Direction;
            sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        SetShaderValue(shader, current.SunDirectionLoc, sunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, current.SunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        if (count > 0)
        {
            for (var i = 0; i < count; i++)
            {
                var p = camera.PointLights[i];
                pointPositions[i] = p.Position;
                pointColors[i] = new Vector3(p.Color.R, p.Color.G, p.Color.B) * p.Intensity;
                pointRanges[i] = p.Range;
            }
            SetShaderValue(shader, current.PointCountLoc, count, ShaderUniformDataType.Int);
            SetShaderValueV(shader, current.PointPositionLoc, pointPositions, ShaderUniformDataType.Vec3, count);
            SetShaderValueV(shader, current.PointColorLoc, pointColors, ShaderUniformDataType.Vec3, count);
            SetShaderValueV(shader, current.PointRangeLoc, pointRanges, ShaderUniformDataType.Float, count);
        }
        return shader;
    }

    public void SetUnlit(bool unlit)
    {
        var value = unlit ? 1f : 0f;
        if (!IsLit || value == current.LastUnlit)
        {
            return;
        }
        current.LastUnlit = value;
        SetShaderValue(current.Shader, current.UnlitLoc, value, ShaderUniformDataType.Float);
    }

    /// <summary>Forgets cached uniform values (they belong to the GL programs, which live on).</summary>
    public void BeginFrame()
    {
        sunOnly.LastUnlit = -1;
        withPoints.LastUnlit = -1;
    }

    /// <summary>Unloads both programs; no material may still draw with them.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (IsLit)
        {
            sunOnly.Unload();
            withPoints.Unload();
        }
    }

    /// <summary>One compiled variant with its uniform locations.</summary>
    private sealed class Program
    {
        public Program(bool pointLights)
        {
            var flag = pointLights ? "1" : "0";
            Shader = LoadShaderFromMemory(VertexSource.Replace("{0}", flag, StringComparison.Ordinal), FragmentSource.Replace("{0}", flag, StringComparison.Ordinal));
            IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && IsShaderValid(Shader);
            if (!IsValid)
            {
                return;
            }
            AmbientLoc = GetShaderLocation(Shader, "ambientColor");
            SunDirectionLoc = GetShaderLocation(Shader, "sunDirection");
            SunColorLoc = GetShaderLocation(Shader, "sunColor");
            UnlitLoc = GetShaderLocation(Shader, "unlit");
            PointCountLoc = GetShaderLocation(Shader, "pointCount");
            PointPositionLoc = GetShaderLocation(Shader, "pointPosition");
            PointColorLoc = GetShaderLocation(Shader, "pointColor");
            PointRangeLoc = GetShaderLocation(Shader, "pointRange");
        }

        public Shader Shader { get; }

        public bool IsValid { get; }

        public int AmbientLoc { get; }

        public int SunDirectionLoc { get; }

        public int SunColorLoc { get; }

        public int UnlitLoc { get; }

        public int PointCountLoc { get; }

        public int PointPositionLoc { get; }

        public int PointColorLoc { get; }

        public int PointRangeLoc { get; }

        public float LastUnlit { get; set; } = -1;

        public void Unload()
        {
            if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault())
            {
                UnloadShader(Shader);
            }
        }
    }
}
