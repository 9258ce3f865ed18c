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
internal sealed class LitShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 textureST;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord * textureST.xy + textureST.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string FragmentSource = $$"""
        #version 330
        #define MAX_POINT_LIGHTS {{Light.MaxPointLights}}
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambientColor;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform float ambientTrilight;
        uniform vec3 emission;
        uniform vec3 cameraPosition;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec3 pointPosition[MAX_POINT_LIGHTS];
        uniform vec3 pointColor[MAX_POINT_LIGHTS];
        uniform float pointRange[MAX_POINT_LIGHTS];
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            // Trilight: sky from above, equator from the sides, ground from below.
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientColor, n.y) : mix(ambientEquator, ambientGround, -n.y);
            vec3 light = mix(ambientColor, ambient, ambientTrilight) + sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPosition[i] - fragPosition;
                float distance = length(toLight);
                float fade = clamp(1.0 - distance / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, toLight / max(distance, 0.0001)), 0.0) * fade * fade;
            }
            vec3 lit = base.rgb * light;
            vec3 shaded = mix(lit, base.rgb, unlit) + emission;
            float d = distance(fragPosition, cameraPosition);
            float fog = 0.0;
            if (fogMode == 1) fog = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) fog = 1.0 - exp(-fogParams.x * d);
            else if (fogMode == 3) fog = 1.0 - exp(-(fogParams.x * d) * (fogParams.x * d));
            finalColor = vec4(mix(shaded, fogColor, fog), base.a);
        }
        """;

    private readonly int ambientLoc;
    private readonly int sunDirectionLoc;
    private readonly int sunColorLoc;
    private readonly int pointCountLoc;
    private readonly int pointPositionLoc;
    private readonly int pointColorLoc;
    private readonly int pointRangeLoc;
    private readonly int unlitLoc;
    private readonly int textureStLoc;
    private readonly int emissionLoc;
    private readonly int ambientEquatorLoc;
    private readonly int ambientGroundLoc;
    private readonly int ambientTrilightLoc;
    private readonly int cameraPositionLoc;
    private readonly int fogModeLoc;
    private readonly int fogColorLoc;
    private readonly int fogParamsLoc;
    private Vector4 lastTextureSt = new(float.NaN);
    private Vector3 lastEmission = new(float.NaN);
    private readonly Vector3[] pointPositions = new Vector3[Light.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[Light.MaxPointLights];
    private readonly float[] pointRanges = new float[Light.MaxPointLights];
    private float lastUnlit = -1;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        IsLit = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && IsShaderValid(Shader);
        if (!IsLit)
        {
            Log.Error("[Render] the lit shader did not compile; drawing unlit with raylib's default shader");
            return;
        }
        ambientLoc = GetShaderLocation(Shader, "ambientColor");
        sunDirectionLoc = GetShaderLocation(Shader, "sunDirection");
        sunColorLoc = GetShaderLocation(Shader, "sunColor");
        pointCountLoc = GetShaderLocation(Shader, "pointCount");
        pointPositionLoc = GetShaderLocation(Shader, "pointPosition");
        pointColorLoc = GetShaderLocation(Shader, "pointColor");
        pointRangeLoc = GetShaderLocation(Shader, "pointRange");
        unlitLoc = GetShaderLocation(Shader, "unlit");
        textureStLoc = GetShaderLocation(Shader, "textureST");
        emissionLoc = GetShaderLocation(Shader, "emission");
        ambientEquatorLoc = GetShaderLocation(Shader, "ambientEquator");
        ambientGroundLoc = GetShaderLocation(Shader, "ambientGround");
        ambientTrilightLoc = GetShaderLocation(Shader, "ambientTrilight");
        cameraPositionLoc = GetShaderLocation(Shader, "cameraPosition");
        fogModeLoc = GetShaderLocation(Shader, "fogMode");
        fogColorLoc = GetShaderLocation(Shader, "fogColor");
        fogParamsLoc = GetShaderLocation(Shader, "fogParams");
    }

    public Shader Shader { get; }

    /// <summary>False when the fallback (default) shader is in use.</summary>
    public bool IsLit { get; }

    public void SetLights(RenderFrame frame, CameraDraw camera)
    {
        if (!IsLit)
        {
            return;
        }
        // The camera's own copy of the lighting: a render asked for by hand keeps the light of its moment.
        var env = camera.Environment;
        var ambient = env.AmbientSkyColor;
        SetShaderValue(Shader, ambientLoc, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambientEquatorLoc, Rgb(env.AmbientEquatorColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambientGroundLoc, Rgb(env.AmbientGroundColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambientTrilightLoc, env.AmbientMode == AmbientMode.Trilight ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, cameraPositionLoc, camera.Position, ShaderUniformDataType.Vec3);
        var fogMode = !env.Fog ? 0 : env.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        SetShaderValue(Shader, fogModeLoc, fogMode, ShaderUniformDataType.Int);
        SetShaderValue(Shader, fogColorLoc, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogParamsLoc, new Vector3(env.FogDensity, env.FogStartDistance, env.FogEndDistance), ShaderUniformDataType.Vec3);
        var sunDirection = -Vector3.UnitY;
        var sunColor = Vector3.Zero;
        if (camera.Sun is { } sun)
        {
            sunDirection = sun.Direction;
            sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        SetShaderValue(Shader, sunDirectionLoc, sunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        var count = Math.Min(camera.PointLights.Count, Light.MaxPointLights);
        for (var i = 0; i < count; i++)
        {
            var p = camera.PointLights[i];
            pointPositions[i] = p.Position;
            pointColors[i] = new Vector3(p.Color.R, p.Color.G, p.Color.B) * p.Intensity;
            pointRanges[i] = p.Range;
        }
        SetShaderValue(Shader, pointCountLoc, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            SetShaderValueV(Shader, pointPositionLoc, pointPositions, ShaderUniformDataType.Vec3, count);
            SetShaderValueV(Shader, pointColorLoc, pointColors, ShaderUniformDataType.Vec3, count);
            SetShaderValueV(Shader, pointRangeLoc, pointRanges, ShaderUniformDataType.Float, count);
        }
    }

    public void SetUnlit(bool unlit)
    {
        var value = unlit ? 1f : 0f;
        if (!IsLit || value == lastUnlit)
        {
            return;
        }
        lastUnlit = value;
        SetShaderValue(Shader, unlitLoc, value, ShaderUniformDataType.Float);
    }

    /// <summary>The main texture's tiling and offset, and the light the surface gives off, of the next draw.</summary>
    public void SetSurface(Vector4 textureScaleOffset, Color emission)
    {
        if (!IsLit)
        {
            return;
        }
        if (textureScaleOffset != lastTextureSt)
        {
            lastTextureSt = textureScaleOffset;
            SetShaderValue(Shader, textureStLoc, textureScaleOffset, ShaderUniformDataType.Vec4);
        }
        var e = Rgb(emission);
        if (e != lastEmission)
        {
            lastEmission = e;
            SetShaderValue(Shader, emissionLoc, e, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Forgets cached uniform values (they belong to the GL program, which lives on).</summary>
    public void BeginFrame()
    {
        lastUnlit = -1;
        lastTextureSt = new Vector4(float.NaN);
        lastEmission = new Vector3(float.NaN);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
