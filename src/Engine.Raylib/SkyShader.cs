using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Core.Color;
using Engine.Core;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The procedural sky a camera clears to: a gradient from the ground colour through the horizon to the top,
/// a soft sun where the sun light comes from, and drifting clouds turned by the sky's rotation, all times the
/// tint and covered by fog near the horizon. Drawn as one quad on the far plane after the opaque meshes, depth test
/// on and depth writes off, so its costly pixels are only those the city leaves open. When the shader does not
/// compile the camera's clear to its horizon colour is all there is. Main thread, window open.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            // On the far plane itself: drawn after the opaque meshes, it fills only what they left at the cleared depth.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 ndc;
        uniform mat4 inverseViewProjection;
        uniform vec3 cameraPosition;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 tint;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float rotation;
        uniform vec4 fog;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }

        void main()
        {
            vec4 far = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - cameraPosition);
            float up = dir.y;
            vec3 sky = up >= 0.0
                ? mix(horizonColor, topColor, pow(clamp(up, 0.0, 1.0), 0.6))
                : mix(horizonColor, groundColor, clamp(-up * 4.0, 0.0, 1.0));
            if (up > 0.02)
            {
                // Clouds on a dome: the direction projected onto a plane above, turned with the sky.
                vec2 p = dir.xz / (up + 0.15);
                float c = cos(rotation), s = sin(rotation);
                p = vec2(c * p.x - s * p.y, s * p.x + c * p.y) * 1.6;
                float n = noise(p) * 0.55 + noise(p * 2.1) * 0.3 + noise(p * 4.3) * 0.15;
                float cover = smoothstep(0.55, 0.8, n) * smoothstep(0.02, 0.25, up);
                sky = mix(sky, vec3(1.0) * (0.82 + 0.18 * up), cover * 0.75);
            }
            float toSun = max(dot(dir, -sunDirection), 0.0);
            sky += sunColor * (pow(toSun, 900.0) * 4.0 + pow(toSun, 12.0) * 0.25);
            sky *= tint;
            // Fog thickens towards the horizon, as distant ground would.
            float haze = fog.w * (1.0 - smoothstep(0.0, 0.25, abs(up)));
            finalColor = vec4(mix(sky, fog.rgb, haze), 1.0);
        }
        """;

    private readonly int inverseViewProjectionLoc;
    private readonly int cameraPositionLoc;
    private readonly int topLoc;
    private readonly int horizonLoc;
    private readonly int groundLoc;
    private readonly int tintLoc;
    private readonly int sunDirectionLoc;
    private readonly int sunColorLoc;
    private readonly int rotationLoc;
    private readonly int fogLoc;

    public SkyShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        IsReady = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && IsShaderValid(Shader);
        if (!IsReady)
        {
            Log.Error("[Render] the sky shader did not compile; cameras that clear to the sky clear to its horizon colour");
            return;
        }
        inverseViewProjectionLoc = GetShaderLocation(Shader, "inverseViewProjection");
        cameraPositionLoc = GetShaderLocation(Shader, "cameraPosition");
        topLoc = GetShaderLocation(Shader, "topColor");
        horizonLoc = GetShaderLocation(Shader, "horizonColor");
        groundLoc = GetShaderLocation(Shader, "groundColor");
        tintLoc = GetShaderLocation(Shader, "tint");
        sunDirectionLoc = GetShaderLocation(Shader, "sunDirection");
        sunColorLoc = GetShaderLocation(Shader, "sunColor");
        rotationLoc = GetShaderLocation(Shader, "rotation");
        fogLoc = GetShaderLocation(Shader, "fog");
    }

    public Shader Shader { get; }

    public bool IsReady { get; }

    /// <summary>
    /// Fills what is still at the far plane of the current viewport with the sky as <paramref name="camera"/> sees it
    /// (the depth test on, as between the 3D begin and end); depth is left as it is.
    /// </summary>
    public void Draw(CameraDraw camera)
    {
        var env = camera.Environment;
        if (!IsReady)
        {
            return;
        }
        Matrix4x4.Invert(camera.View * camera.Projection, out var inverse);
        SetShaderValueMatrix(Shader, inverseViewProjectionLoc, RaylibConvert.ToRaylib(inverse));
        SetShaderValue(Shader, cameraPositionLoc, camera.Position, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, topLoc, Rgb(env.SkyTopColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, horizonLoc, Rgb(env.SkyHorizonColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, groundLoc, Rgb(env.SkyGroundColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, tintLoc, Rgb(env.SkyTint), ShaderUniformDataType.Vec3);
        var sunDirection = -Vector3.UnitY;
        var sunColor = Vector3.Zero;
        if (camera.Sun is { } sun)
        {
            sunDirection = sun.Direction;
            sunColor = Rgb(sun.Color) * sun.Intensity;
        }
        SetShaderValue(Shader, sunDirectionLoc, sunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, rotationLoc, env.SkyRotation * (MathF.PI / 180f), ShaderUniformDataType.Float);
        var haze = env.Fog ? MathX.Clamp01(env.FogAmount(env.FogMode == FogMode.Linear ? env.FogEndDistance : 400f)) : 0f;
        SetShaderValue(Shader, fogLoc, new Vector4(env.FogColor.R, env.FogColor.G, env.FogColor.B, haze), ShaderUniformDataType.Vec4);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (IsReady)
        {
            UnloadShader(Shader);
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
