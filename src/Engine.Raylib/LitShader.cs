using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Core.Color;
using Engine.Core;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Our GLSL 330 shader of the lit and the unlit materials: base colour times texture (times vertex colour when
/// lit), lit by ambient light, one directional light and up to <see cref="Light.MaxPointLights"/> point lights,
/// all in world space, or drawn as it is when unlit; fogged either way. The main texture reads the texture
/// coordinate set its material asks for (uv0; uv1 from raylib's second channel; uv2 from the tangent channel). When it does not
/// compile, raylib's default shader is used and everything draws unlit. A second set of the same programs moves a
/// skinned body's bind-pose vertices by up to four of its bones' matrices each (given per draw), so that the CPU
/// only works out the bones; without it bodies are skinned on the CPU. Main thread, with the window open.
/// </summary>
/// <remarks>
/// Ambient and sun light are worked out per vertex: on the flat faces of buildings, boxes and the ground the normal
/// and colour are the same at every corner, so the result is the same as per pixel at a fraction of the fill cost
/// (a software renderer pays for every pixel and every value it carries to it). Point lights fade with distance
/// across a face, which corners cannot carry, so they stay per pixel, in a second program that is used only for the
/// draws a point light of the camera reaches: elsewhere a pixel carries one colour and does nothing more.
/// </remarks>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        #define POINT_LIGHTS {0}
        #define TEXTURED {1}
        #define SKINNED {2}
        #define MAX_BONES {3}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // uv1: a texture coordinate set, or the weights of the two mask colours.
        in vec2 vertexTexCoord2;
        #if TEXTURED
        in vec4 vertexTangent;
        #endif
        #if SKINNED
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        // Three rows a bone: its matrix from the bind pose into the object's space, as applied to a column.
        uniform vec4 boneRows[MAX_BONES * 3];
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 maskOn;
        uniform vec3 maskColor;
        uniform vec3 maskColor2;
        uniform vec3 ambientColor;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform float ambientTrilight;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float unlit;
        uniform vec3 cameraPosition;
        uniform int fogMode;
        uniform vec3 fogParams;
        out vec4 fragShade;
        out float fragFog;
        #if TEXTURED
        uniform vec4 textureST;
        uniform int uvSet;
        out vec2 fragTexCoord;
        #endif
        #if POINT_LIGHTS
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragBase;
        #endif
        void main()
        {
        #if SKINNED
            vec4 row0 = vec4(0.0);
            vec4 row1 = vec4(0.0);
            vec4 row2 = vec4(0.0);
            for (int k = 0; k < 4; k++)
            {
                float w = vertexBoneWeights[k];
                int b = int(vertexBoneIds[k] + 0.5) * 3;
                row0 += boneRows[b] * w;
                row1 += boneRows[b + 1] * w;
                row2 += boneRows[b + 2] * w;
            }
            vec4 bindPosition = vec4(vertexPosition, 1.0);
            vec3 objectPosition = vec3(dot(row0, bindPosition), dot(row1, bindPosition), dot(row2, bindPosition));
            vec3 objectNormal = vec3(dot(row0.xyz, vertexNormal), dot(row1.xyz, vertexNormal), dot(row2.xyz, vertexNormal));
        #else
            vec3 objectPosition = vertexPosition;
            vec3 objectNormal = vertexNormal;
        #endif
            vec3 normal = normalize(vec3(matNormal * vec4(objectNormal, 0.0)));
            // Vertex colours paint lit surfaces; an unlit one shows its own colour alone.
            vec4 own = mix(vertexColor, vec4(1.0), unlit);
            // A mask colour stands in for the vertex colour where the mesh marks its region, so one body draw can
            // recolour its clothes and keep its skin; with no mask colour set the weights are zero.
            vec2 mask = clamp(vertexTexCoord2, 0.0, 1.0) * maskOn;
            own.rgb = mix(mix(own.rgb, maskColor, mask.x), maskColor2, mask.y);
            vec4 base = own * colDiffuse;
            // Trilight: sky from above, equator from the sides, ground from below.
            vec3 around = normal.y >= 0.0 ? mix(ambientEquator, ambientColor, normal.y) : mix(ambientEquator, ambientGround, -normal.y);
            vec3 light = mix(ambientColor, around, ambientTrilight) + sunColor * max(dot(normal, -sunDirection), 0.0);
            fragShade = vec4(base.rgb * mix(light, vec3(1.0), unlit), base.a);
            vec3 worldPosition = vec3(matModel * vec4(objectPosition, 1.0));
            float d = distance(worldPosition, cameraPosition);
            float fog = 0.0;
            if (fogMode == 1) fog = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) fog = 1.0 - exp(-fogParams.x * d);
            else if (fogMode == 3) fog = 1.0 - exp(-(fogParams.x * d) * (fogParams.x * d));
            fragFog = fog;
        #if TEXTURED
            vec2 uv = uvSet == 1 ? vertexTexCoord2 : (uvSet == 2 ? vertexTangent.xy : vertexTexCoord);
            fragTexCoord = uv * textureST.xy + textureST.zw;
        #endif
        #if POINT_LIGHTS
            fragPosition = worldPosition;
            fragNormal = normal;
            fragBase = base.rgb;
        #endif
            gl_Position = mvp * vec4(objectPosition, 1.0);
        }
        """;

    private static readonly string FragmentSource = $$"""
        #version 330
        #define POINT_LIGHTS {0}
        #define TEXTURED {1}
        #define MAX_POINT_LIGHTS {{Light.MaxPointLights}}
        in vec4 fragShade;
        in float fragFog;
        uniform vec3 emission;
        uniform vec3 fogColor;
        #if TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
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
        #if TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
        #else
            vec4 texel = vec4(1.0);
        #endif
            vec3 color = fragShade.rgb * texel.rgb;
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
                color += fragBase * texel.rgb * light;
            }
        #endif
            color = mix(color + emission, fogColor, fragFog);
            finalColor = vec4(color, fragShade.a * texel.a);
        }
        """;

    /// <summary>The most bones a body skinned by the shader may have (three uniform rows each).</summary>
    public const int MaxBones = 64;

    private readonly Program sunOnly;
    private readonly Program withPoints;
    private readonly Program sunOnlyTextured;
    private readonly Program withPointsTextured;
    // The same four for bodies whose vertices the shader moves by their bones; null when they did not compile.
    private readonly Program[]? skinned;
    private readonly Vector3[] pointPositions = new Vector3[Light.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[Light.MaxPointLights];
    private readonly float[] pointRanges = new float[Light.MaxPointLights];
    private readonly Vector4[] boneRows = new Vector4[MaxBones * 3];
    private Program current;
    private bool pointMode;
    private bool disposed;

    public LitShader()
    {
        sunOnly = new Program(false, false, false);
        withPoints = new Program(true, false, false);
        sunOnlyTextured = new Program(false, true, false);
        withPointsTextured = new Program(true, true, false);
        current = sunOnly;
        IsLit = sunOnly.IsValid && withPoints.IsValid && sunOnlyTextured.IsValid && withPointsTextured.IsValid;
        if (!IsLit)
        {
            Log.Error("[Render] the lit shader did not compile; drawing unlit with raylib's default shader");
            UnloadAll();
            return;
        }
        skinned = [new Program(false, false, true), new Program(true, false, true), new Program(false, true, true), new Program(true, true, true)];
        if (!Array.TrueForAll(skinned, static p => p.IsValid))
        {
            Log.Warning("[Render] the skinning shader did not compile; bodies are skinned on the CPU");
            foreach (var program in skinned)
            {
                program.Unload();
            }
            skinned = null;
        }
    }

    /// <summary>The program the next mesh draws with (chosen by <see cref="SetLights"/> and <see cref="Select"/>).</summary>
    public Shader Shader => current.Shader;

    /// <summary>False when the fallback (default) shader is in use.</summary>
    public bool IsLit { get; }

    /// <summary>Whether lit bodies of up to <see cref="MaxBones"/> bones can be skinned by the shader.</summary>
    public bool CanSkin => skinned is not null;

    /// <summary>
    /// Sets the lighting, fog and lights of <paramref name="camera"/> on the programs (from the camera's own copy,
    /// so a render asked for by hand keeps the light of its moment); returns the untextured sun-only program. The
    /// point-light programs are set up only when the camera has point lights, and then only the draws they reach
    /// use them (<see cref="Select"/>).
    /// </summary>
    public Shader SetLights(RenderFrame frame, CameraDraw camera)
    {
        if (!IsLit)
        {
            return current.Shader;
        }
        var count = Math.Min(camera.PointLights.Count, Light.MaxPointLights);
        pointMode = count > 0;
        for (var i = 0; i < count; i++)
        {
            var p = camera.PointLights[i];
            pointPositions[i] = p.Position;
            pointColors[i] = Rgb(p.Color) * p.Intensity;
            pointRanges[i] = p.Range;
        }
        Apply(sunOnly, camera, 0);
        Apply(sunOnlyTextured, camera, 0);
        if (pointMode)
        {
            Apply(withPoints, camera, count);
            Apply(withPointsTextured, camera, count);
        }
        if (skinned is not null)
        {
            Apply(skinned[0], camera, 0);
            Apply(skinned[2], camera, 0);
            if (pointMode)
            {
                Apply(skinned[1], camera, count);
                Apply(skinned[3], camera, count);
            }
        }
        current = sunOnly;
        return current.Shader;
    }

    /// <summary>
    /// The program for a skinned body, with the point lights when the camera has some and they reach the body
    /// (<paramref name="pointLit"/>), with <paramref name="palette"/> (each bone's matrix into the object's space) set on it.
    /// </summary>
    public Shader SelectSkinned(bool textured, bool pointLit, ReadOnlySpan<Matrix4x4> palette)
    {
        if (skinned is null || palette.Length > MaxBones)
        {
            return Select(textured, pointLit);
        }
        current = skinned[(pointMode && pointLit ? 1 : 0) + (textured ? 2 : 0)];
        for (var b = 0; b < palette.Length; b++)
        {
            // The shader applies a matrix to a column; ours apply to a row: the rows it takes are our columns.
            var m = palette[b];
            boneRows[b * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            boneRows[b * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            boneRows[b * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        SetShaderValueV(current.Shader, current.BoneRowsLoc, boneRows.AsSpan(0, palette.Length * 3), ShaderUniformDataType.Vec4, palette.Length * 3);
        return current.Shader;
    }

    /// <summary>
    /// The program for a draw with or without a texture: with the point lights only when the camera has some and
    /// they reach the draw (<paramref name="pointLit"/>).
    /// </summary>
    public Shader Select(bool textured, bool pointLit)
    {
        if (IsLit)
        {
            current = pointMode && pointLit ? (textured ? withPointsTextured : withPoints) : (textured ? sunOnlyTextured : sunOnly);
        }
        return current.Shader;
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

    /// <summary>The main texture's tiling and offset and coordinate set, and the light the surface gives off, of the next draw.</summary>
    public void SetSurface(Vector4 textureScaleOffset, int uvSet, Color emission)
    {
        if (!IsLit)
        {
            return;
        }
        if (current.Textured && textureScaleOffset != current.LastTextureSt)
        {
            current.LastTextureSt = textureScaleOffset;
            SetShaderValue(current.Shader, current.TextureStLoc, textureScaleOffset, ShaderUniformDataType.Vec4);
        }
        if (current.Textured && uvSet != current.LastUvSet)
        {
            current.LastUvSet = uvSet;
            SetShaderValue(current.Shader, current.UvSetLoc, uvSet, ShaderUniformDataType.Int);
        }
        var e = Rgb(emission);
        if (e != current.LastEmission)
        {
            current.LastEmission = e;
            SetShaderValue(current.Shader, current.EmissionLoc, e, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// The mask colours of the next draw's material (<see cref="Engine.Rendering.Material.MaskColorProperty"/>): uploaded only for a
    /// masked material, and the switch only when it changes, so unmasked draws cost nothing more.
    /// </summary>
    public void SetMask(Engine.Rendering.Material material)
    {
        if (!IsLit)
        {
            return;
        }
        var on = material.MaskChannels;
        if (on != current.LastMaskOn)
        {
            current.LastMaskOn = on;
            SetShaderValue(current.Shader, current.MaskOnLoc, on, ShaderUniformDataType.Vec2);
        }
        if (on == Vector2.Zero)
        {
            return;
        }
        var first = Rgb(material.GetColor(Engine.Rendering.Material.MaskColorProperty));
        var second = Rgb(material.GetColor(Engine.Rendering.Material.SecondMaskColorProperty));
        if (first != current.LastMaskColor)
        {
            current.LastMaskColor = first;
            SetShaderValue(current.Shader, current.MaskColorLoc, first, ShaderUniformDataType.Vec3);
        }
        if (second != current.LastMaskColor2)
        {
            current.LastMaskColor2 = second;
            SetShaderValue(current.Shader, current.MaskColor2Loc, second, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Forgets cached uniform values (they belong to the GL programs, which live on).</summary>
    public void BeginFrame()
    {
        sunOnly.Forget();
        withPoints.Forget();
        sunOnlyTextured.Forget();
        withPointsTextured.Forget();
        if (skinned is not null)
        {
            foreach (var program in skinned)
            {
                program.Forget();
            }
        }
    }

    /// <summary>Unloads the programs; no material may still draw with them.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (IsLit)
        {
            UnloadAll();
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void Apply(Program program, CameraDraw camera, int count)
    {
        var shader = program.Shader;
        var env = camera.Environment;
        SetShaderValue(shader, program.AmbientLoc, Rgb(env.AmbientSkyColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, program.AmbientEquatorLoc, Rgb(env.AmbientEquatorColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, program.AmbientGroundLoc, Rgb(env.AmbientGroundColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, program.AmbientTrilightLoc, env.AmbientMode == AmbientMode.Trilight ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(shader, program.CameraPositionLoc, camera.Position, ShaderUniformDataType.Vec3);
        var fogMode = !env.Fog ? 0 : env.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        SetShaderValue(shader, program.FogModeLoc, fogMode, ShaderUniformDataType.Int);
        SetShaderValue(shader, program.FogColorLoc, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, program.FogParamsLoc, new Vector3(env.FogDensity, env.FogStartDistance, env.FogEndDistance), ShaderUniformDataType.Vec3);
        var sunDirection = -Vector3.UnitY;
        var sunColor = Vector3.Zero;
        if (camera.Sun is { } sun)
        {
            sunDirection = sun.Direction;
            sunColor = Rgb(sun.Color) * sun.Intensity;
        }
        SetShaderValue(shader, program.SunDirectionLoc, sunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, program.SunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        if (count > 0)
        {
            SetShaderValue(shader, program.PointCountLoc, count, ShaderUniformDataType.Int);
            SetShaderValueV(shader, program.PointPositionLoc, pointPositions, ShaderUniformDataType.Vec3, count);
            SetShaderValueV(shader, program.PointColorLoc, pointColors, ShaderUniformDataType.Vec3, count);
            SetShaderValueV(shader, program.PointRangeLoc, pointRanges, ShaderUniformDataType.Float, count);
        }
    }

    private void UnloadAll()
    {
        sunOnly.Unload();
        withPoints.Unload();
        sunOnlyTextured.Unload();
        withPointsTextured.Unload();
        if (skinned is not null)
        {
            foreach (var program in skinned)
            {
                program.Unload();
            }
        }
    }

    /// <summary>One compiled variant with its uniform locations.</summary>
    private sealed class Program
    {
        public Program(bool pointLights, bool textured, bool skinned)
        {
            var flag = pointLights ? "1" : "0";
            var texturedFlag = textured ? "1" : "0";
            Textured = textured;
            Shader = LoadShaderFromMemory(
                VertexSource.Replace("{0}", flag, StringComparison.Ordinal).Replace("{1}", texturedFlag, StringComparison.Ordinal)
                    .Replace("{2}", skinned ? "1" : "0", StringComparison.Ordinal).Replace("{3}", MaxBones.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
                FragmentSource.Replace("{0}", flag, StringComparison.Ordinal).Replace("{1}", texturedFlag, StringComparison.Ordinal));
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
            AmbientEquatorLoc = GetShaderLocation(Shader, "ambientEquator");
            AmbientGroundLoc = GetShaderLocation(Shader, "ambientGround");
            AmbientTrilightLoc = GetShaderLocation(Shader, "ambientTrilight");
            CameraPositionLoc = GetShaderLocation(Shader, "cameraPosition");
            FogModeLoc = GetShaderLocation(Shader, "fogMode");
            FogColorLoc = GetShaderLocation(Shader, "fogColor");
            FogParamsLoc = GetShaderLocation(Shader, "fogParams");
            EmissionLoc = GetShaderLocation(Shader, "emission");
            TextureStLoc = GetShaderLocation(Shader, "textureST");
            UvSetLoc = GetShaderLocation(Shader, "uvSet");
            BoneRowsLoc = GetShaderLocation(Shader, "boneRows");
            MaskOnLoc = GetShaderLocation(Shader, "maskOn");
            MaskColorLoc = GetShaderLocation(Shader, "maskColor");
            MaskColor2Loc = GetShaderLocation(Shader, "maskColor2");
            // A skinning program that lost its bones' inputs would draw every body in its bind pose.
            if (skinned && (BoneRowsLoc < 0 || GetShaderLocationAttrib(Shader, "vertexBoneIds") < 0 || GetShaderLocationAttrib(Shader, "vertexBoneWeights") < 0))
            {
                IsValid = false;
            }
        }

        public int BoneRowsLoc { get; } = -1;

        public int MaskOnLoc { get; }

        public int MaskColorLoc { get; }

        public int MaskColor2Loc { get; }

        public Vector2 LastMaskOn { get; set; } = new(float.NaN);

        public Vector3 LastMaskColor { get; set; } = new(float.NaN);

        public Vector3 LastMaskColor2 { get; set; } = new(float.NaN);

        public bool Textured { get; }

        public int AmbientEquatorLoc { get; }

        public int AmbientGroundLoc { get; }

        public int AmbientTrilightLoc { get; }

        public int CameraPositionLoc { get; }

        public int FogModeLoc { get; }

        public int FogColorLoc { get; }

        public int FogParamsLoc { get; }

        public int EmissionLoc { get; }

        public int TextureStLoc { get; }

        public int UvSetLoc { get; }

        public int LastUvSet { get; set; } = -1;

        public Vector4 LastTextureSt { get; set; } = new(float.NaN);

        public Vector3 LastEmission { get; set; } = new(float.NaN);

        public void Forget()
        {
            LastUnlit = -1;
            LastTextureSt = new Vector4(float.NaN);
            LastUvSet = -1;
            LastEmission = new Vector3(float.NaN);
            LastMaskOn = new Vector2(float.NaN);
            LastMaskColor = new Vector3(float.NaN);
            LastMaskColor2 = new Vector3(float.NaN);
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
