using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;
using Game.Cameras;
using Game.Core;
using Game.CityEnvironment;

namespace Game.Character;

/// <summary>
/// The single camera of the game scene: it owns the player's view. Once a frame after all updates it places the
/// rig by hand from the live follow camera (<see cref="CameraBrain"/>), with last frame's shake taken off before
/// and this frame's added after, and raises its three events around that; the world is then drawn into the near
/// texture "NearCameraRT" at a size capped at 1920x1080 times the resolution setting and shown on a full-screen
/// image, or, in debug mode, straight to the screen. The near camera stays enabled and draws itself into that
/// texture (skipping the frames the near layer is not due in), so the scene's main camera remains the view. A far layer at a low rate and size is drawn behind the near
/// one when the far-layer shader is in the content and a far camera is set; without them only the near layer
/// shows, with the near camera's own far distance. It follows the graphics settings, takes fixed-size screenshots,
/// and carries the rig's light and whether the view has left the player's character. One per host. Main thread.
/// </summary>
public sealed class CameraSystem : Behaviour
{
    /// <summary>Where the camera update runs among the work after all updates: after everything that moves, before the sound is mixed from the listener on the rig.</summary>
    public const int UpdateOrder = GameUpdateOrder.Weather + 20;

    /// <summary>The far step: right after the camera update, before the frame is drawn.</summary>
    public const int FarStepOrder = UpdateOrder + 10;

    /// <summary>The largest near texture, before the resolution setting's share.</summary>
    public const int MaxWidth = 1920, MaxHeight = 1080;

    /// <summary>The near rate taken when the engine's target frame rate is unlimited (0 or less).</summary>
    public const int UnlimitedFrameRate = 60;

    public const string FarLayerShaderPath = "Shaders/FarLayer";
    public const string LayerBlendShaderPath = "Shaders/LayerBlend";
    public const string MissingFarLayerMessage = "CameraSystem: Resources/Shaders/FarLayer is missing; the far layer will not be shown.";
    public const string NearTextureName = "NearCameraRT";
    public const string FarTextureName = "FarCameraRT";
    public const string ScreenshotTextureName = "Screenshot";
    public const string ScreenshotColorTextureName = "ScreenshotC";
    public const string ScreenshotFarTextureName = "ScreenshotFar";

    public const string FadeStartId = "_FadeStart";
    public const string FadeEndId = "_FadeEnd";
    public const string FarLayerColorId = "_FarLayerColor";
    public const string FarLayerDepthId = "_FarLayerDepth";
    public const string FarLayerNearInvProjId = "_FarLayerNearInvProj";
    public const string FarLayerNearToFarId = "_FarLayerNearToFar";
    public const string FarLayerProjId = "_FarLayerProj";
    public const string FarLayerInvProjId = "_FarLayerInvProj";
    public const string FarLayerBendId = "_FarLayerBend";
    public const string NearLayerFadeId = "_NearLayerFade";
    public const string CameraDirId = "_camera_dir";

    private static readonly ServiceKey<SharedTextures> Shared = new("CameraSystem.Shared");

    public bool renderDebugMode;
    public Camera? nearCamera;
    public Camera? farCamera;
    public RawImage? nearCameraOutput;
    public float fps = 60f;
    public int fpsTarget = 60;
    public float farFps = 10f;
    public float farResolution = 0.8f;
    public float farOverscan = 0.1f;
    public float midClipPlane = 100f;
    public float layerOverlap = 5f;
    public float startFog = 1000f;
    public float endFog = 2000f;
    public float resolutionWeight = 1f;
    public Material? layerBlendShader;
    public readonly CameraShake shake = new();

    /// <summary>The light the rig carries (written by the weather).</summary>
    public Light? cameraLight;

    private int renderWidth;
    private int renderHeight;
    private int screenWidth;
    private int screenHeight;
    private float nearTimer;
    private float farTimer;
    private float nearRateFactor = 1f;
    private bool started;
    private bool nearDue;
    private bool farDue;
    private bool composeDue;
    private bool settingsDirty;
    private bool farLayerInUse;
    private Vector4 farBend;
    private Material? farLayerMaterial;
    private FarLayerCompositePass? compositePass;
    private FarLayerDepthPass? depthPass;
    private FarLayerBuffer? farLayer;
    private FarLayerBuffer? screenshotFarLayer;
    private IDisposable? updateHook;
    private IDisposable? farHook;
    private bool listening;
    private readonly List<FarLayerPassData> queuedPasses = new(2);

    /// <summary>Raised before the rig is placed (a skeleton moved for the last picture goes back here).</summary>
    public event Action? onBeforeCameraUpdate;

    /// <summary>Raised once the rig has its final pose for the frame.</summary>
    public event Action? onCameraUpdated;

    /// <summary>Raised once the frame's picture has been asked for.</summary>
    public event Action? onFrameComposed;

    /// <summary>The live camera system of the current host, or none.</summary>
    public static CameraSystem? Instance => HostSingleton<CameraSystem>.Live();

    /// <summary>The view follows something other than the player's character.</summary>
    public bool Detached { get; set; }

    public Vector3 Position => Transform.Position;

    public Vector3 Up => Transform.Up;

    /// <summary>The world's drawing rate as a share of the target frame rate (1: every frame).</summary>
    public float FrameRateFactor => nearRateFactor;

    public bool Started => started;

    public int RenderWidth => renderWidth;

    public int RenderHeight => renderHeight;

    public bool NearDue => nearDue;

    public bool FarDue => farDue;

    public bool ComposeDue => composeDue;

    public bool FarLayerAvailable => farLayerMaterial is not null;

    public Vector4 FarBend => farBend;

    /// <summary>How many times the camera was updated (rig placed).</summary>
    public int CameraUpdates { get; private set; }

    /// <summary>How many far renders were made.</summary>
    public int FarRenders { get; private set; }

    /// <summary>How many pictures were composed.</summary>
    public int Compositions { get; private set; }

    /// <summary>The far layer the near picture is composed with, or none before the textures are built.</summary>
    public FarLayerBuffer? FarLayer => farLayer;

    /// <summary>The passes queued for the camera rendering now (empty without the far-layer shader).</summary>
    public IReadOnlyList<FarLayerPassData> QueuedPasses => queuedPasses;

    public static RenderTexture? NearCameraRT { get => Textures()?.near; set => SetTexture(t => t.near = value); }

    public static RenderTexture? FarCameraRT { get => Textures()?.far; set => SetTexture(t => t.far = value); }

    public static RenderTexture? Screenshot { get => Textures()?.screenshot; set => SetTexture(t => t.screenshot = value); }

    public static RenderTexture? ScreenshotC { get => Textures()?.screenshotC; set => SetTexture(t => t.screenshotC = value); }

    /// <summary>The near camera of the live system; the scene's main camera without one.</summary>
    public static Camera? GetNearCamera() => Instance is { nearCamera: { } near } && EngineObject.IsAlive(near) ? near : Camera.Main;

    /// <summary>The material the layers are blended with, made on first use.</summary>
    public static Material GetLayerBlendMaterial()
    {
        var shared = Shared.GetOrCreate(static () => new SharedTextures());
        if (shared.layerBlend is null)
        {
            var source = Assets.Load<Material>(LayerBlendShaderPath) ?? Instance?.layerBlendShader;
            shared.layerBlend = source is not null ? new Material(source) : new Material("LayerBlend") { Shader = ShaderKind.Unlit };
        }
        return shared.layerBlend;
    }

    /// <summary>Draws the world at a share of the target frame rate: 1 or more every frame, less while a window covers the view.</summary>
    public void SetNearRateFactor(float factor)
    {
        if (!float.IsFinite(factor))
        {
            Log.Error("[CameraSystem] near-layer rate factor is not a number: " + factor);
            return;
        }
        nearRateFactor = MathF.Max(0f, factor);
        if (nearCamera is { } near && EngineObject.IsAlive(near))
        {
            // The camera that draws itself skips the frames the near layer is not due in, showing its last picture.
            near.FrameRateFactor = Math.Clamp(nearRateFactor, MinDrawShare, 1f);
        }
    }

    /// <summary>The smallest share of frames the near camera draws in (a world behind a full-screen window).</summary>
    public const float MinDrawShare = 0.01f;

    public void ResetNearRateFactor() => nearRateFactor = 1f;

    /// <summary>The window stack's wish for the world's drawing rate (0..1 of the target frame rate).</summary>
    public void SetFrameRateFactor(float factor) => SetNearRateFactor(float.IsFinite(factor) ? Math.Clamp(factor, 0f, 1f) : factor);

    /// <summary>Takes the bend of a world-bending material for the far layer (its amount, scale and speed); none clears it.</summary>
    public void SetFarBend(Material? material)
    {
        if (material is null)
        {
            farBend = Vector4.Zero;
            return;
        }
        float Get(string name, float fallback) => material.HasProperty(name) ? material.GetFloat(name) : fallback;
        farBend = new Vector4(Get("_Amount", 0f), Get("_Scale", 6f), Get("_Speed", 1.6f), 0f);
    }

    /// <summary>
    /// The near texture's size for a screen: capped to 1920 wide and then 1080 high keeping the aspect, then the
    /// resolution weight's share of each side, cut toward zero.
    /// </summary>
    public static (int Width, int Height) RenderSizeFor(int screenWidth, int screenHeight, float weight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return (0, 0);
        }
        float w = screenWidth;
        float h = screenHeight;
        var aspect = w / h;
        if (w > MaxWidth)
        {
            h = MathF.Round(MaxWidth / aspect, MidpointRounding.AwayFromZero);
            w = MaxWidth;
        }
        if (h > MaxHeight)
        {
            w = MathF.Round(aspect * MaxHeight, MidpointRounding.AwayFromZero);
            h = MaxHeight;
        }
        return ((int)(w * weight), (int)(h * weight));
    }

    /// <summary>The split distance a render-distance label gives; none for an unknown label.</summary>
    public static float? MidClipFor(string label) => label switch
    {
        SettingsManager.LabelLow => 40f,
        SettingsManager.LabelMedium => 50f,
        SettingsManager.LabelHigh => 60f,
        _ => null,
    };

    /// <summary>The share of the capped screen a resolution label gives; none for an unknown label.</summary>
    public static float? ResolutionWeightFor(string label) => label switch
    {
        SettingsManager.LabelLow => 0.4f,
        SettingsManager.LabelMedium => 0.5f,
        SettingsManager.LabelHigh => 0.7f,
        _ => null,
    };

    /// <summary>Renders the current view into the shared 1920x1080 "Screenshot" texture; read it afterwards.</summary>
    public RenderTexture TakeScreenshot()
    {
        var shared = Shared.GetOrCreate(static () => new SharedTextures());
        shared.screenshot ??= MakeColorTexture(MaxWidth, MaxHeight, ScreenshotTextureName);
        shared.screenshotC ??= MakeColorTexture(MaxWidth, MaxHeight, ScreenshotColorTextureName);
        screenshotFarLayer ??= FarLayerBuffer.On(MakeColorTexture(MaxWidth, MaxHeight, ScreenshotFarTextureName));
        shake.Restore(Transform);
        CameraBrain.UpdateRig(Transform, nearCamera, 0f);
        onCameraUpdated?.Invoke();
        onBeforeCameraUpdate?.Invoke();
        if (UsesFarLayer())
        {
            RenderFar(screenshotFarLayer, 0f);
        }
        // The engine has no full-screen copy through a material: the picture is drawn straight into the shared one.
        RenderNear(shared.screenshot, screenshotFarLayer);
        if (nearCamera is not null)
        {
            nearCamera.TargetTexture = started ? shared.near : null;
        }
        if (farCamera is not null)
        {
            farCamera.TargetTexture = shared.far;
        }
        return shared.screenshot;
    }

    protected override void Awake()
    {
        HostSingleton<CameraSystem>.Claim(this);
        nearCamera ??= GetComponent<Camera>();
        shake.Rig = Transform;
        farHook?.Dispose();
        farHook = EngineHost.Current?.AfterUpdates.Add(FarStepOrder, FarStep, "camera far step");
        updateHook = EngineHost.Current?.AfterUpdates.Add(UpdateOrder, AfterAllUpdates, "camera update");
        _ = GetLayerBlendMaterial();
        SettingsManager.SettingChanged += OnSettingChanged;
        listening = true;
        var farShader = Assets.Load<Material>(FarLayerShaderPath);
        if (farShader is null)
        {
            Log.Warning(MissingFarLayerMessage);
            return;
        }
        farLayerMaterial = new Material(farShader);
        compositePass = new FarLayerCompositePass(farLayerMaterial);
        depthPass = new FarLayerDepthPass(farLayerMaterial);
    }

    protected override void Start()
    {
        OnSettingChanged(SettingsManager.TopicRenderFar);
        if (!renderDebugMode)
        {
            // The near camera stays on and draws itself into its texture once a frame (at the rate factor's share
            // of frames): the rest of the game finds the view through the scene's main camera. The far camera draws
            // only when asked.
            if (farCamera is not null)
            {
                farCamera.Enabled = false;
            }
            if (nearCameraOutput is not null)
            {
                nearCameraOutput.Enabled = true;
            }
            (screenWidth, screenHeight) = (Screen.Width, Screen.Height);
            (renderWidth, renderHeight) = RenderSizeFor(screenWidth, screenHeight, resolutionWeight);
            BuildTextures();
            started = true;
        }
        if (WeatherManager.Instance is { } weather)
        {
            // The look of the time of day is applied again on the weather's next step.
            weather.lastAppliedClock = -100f;
        }
    }

    protected override void OnDestroy()
    {
        HostSingleton<CameraSystem>.Release(this);
        updateHook?.Dispose();
        updateHook = null;
        farHook?.Dispose();
        farHook = null;
        if (listening && EngineHost.Current is not null)
        {
            SettingsManager.SettingChanged -= OnSettingChanged;
            listening = false;
        }
        farLayerMaterial = null;
        compositePass = null;
        depthPass = null;
        if (Shared.Get(EngineHost.Current) is { } shared)
        {
            shared.near?.Release();
            shared.near?.Destroy();
            shared.near = null;
            shared.far?.Release();
            shared.far?.Destroy();
            shared.far = null;
        }
        farLayer?.Release();
        screenshotFarLayer?.Release();
        screenshotFarLayer?.color?.Destroy();
    }

    /// <summary>The graphics settings: render distance sets the split distance, resolution the near texture's share.</summary>
    public void OnSettingChanged(string topic)
    {
        if (topic is not (SettingsManager.TopicRenderFar or SettingsManager.TopicQuality or SettingsManager.TopicResolution))
        {
            return;
        }
        if (MidClipFor(SettingsManager.RenderFar) is { } mid)
        {
            midClipPlane = mid;
        }
        if (ResolutionWeightFor(SettingsManager.Resolution) is { } weight)
        {
            resolutionWeight = weight;
        }
        settingsDirty = true;
    }

    /// <summary>Once a frame after all updates: size, pacing, and the camera update when the near layer is due.</summary>
    public void AfterAllUpdates()
    {
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }
        var dt = Time.DeltaTime;
        if (!started)
        {
            if (renderDebugMode)
            {
                // Debug mode: the cameras draw themselves; the rig still moves every frame.
                UpdateCamera(dt);
            }
            else
            {
                CameraBrain.UpdateRig(Transform, nearCamera, dt);
            }
            return;
        }
        if (Screen.Width != screenWidth || Screen.Height != screenHeight)
        {
            // A resized window gets a near texture of its new shape, as a new resolution setting would.
            settingsDirty = true;
        }
        if (settingsDirty)
        {
            (screenWidth, screenHeight) = (Screen.Width, Screen.Height);
            var (w, h) = RenderSizeFor(screenWidth, screenHeight, resolutionWeight);
            if (w != renderWidth || h != renderHeight)
            {
                renderWidth = w;
                renderHeight = h;
                BuildTextures();
            }
            settingsDirty = false;
            nearTimer = 0f;
            nearDue = true;
            farDue = true;
        }
        Pace(dt);
        if (nearDue)
        {
            try
            {
                UpdateCamera(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[CameraSystem] the camera update failed:");
                nearDue = false;
            }
        }
    }

    /// <summary>The near layer's rate: eases toward the rate factor times the engine's target (60 for an unlimited target).</summary>
    public void Pace(float dt)
    {
        var target = Time.TargetFrameRate;
        if (target <= 0)
        {
            target = UnlimitedFrameRate;
        }
        fpsTarget = (int)(nearRateFactor * target);
        if (fps < fpsTarget)
        {
            fps = fpsTarget;
        }
        else if (fps > fpsTarget)
        {
            fps = float.Lerp(fps, fpsTarget, Math.Clamp(2f * dt, 0f, 1f));
            fps = MathX.MoveTowards(fps, fpsTarget, 10f * dt);
        }
        farTimer += dt;
        if (nearRateFactor >= 1f)
        {
            nearTimer = 0f;
            nearDue = true;
            return;
        }
        if (!(fps > 0f))
        {
            // A world drawn at no rate keeps its last picture.
            nearTimer = 0f;
            return;
        }
        nearTimer += dt;
        var period = 1f / fps;
        if (nearTimer >= period)
        {
            nearTimer = MathF.Min(nearTimer - period, period);
            nearDue = true;
        }
    }

    /// <summary>The camera update: shake off, rig placed by the live follow, shake on, with the events around it.</summary>
    public void UpdateCamera(float dt)
    {
        var forward = Transform.Forward;
        ShaderGlobals.SetVector(CameraDirId, new Vector4(forward, 0f));
        onBeforeCameraUpdate?.Invoke();
        shake.Restore(Transform);
        CameraMotionPlayer.Restore(Transform, nearCamera);
        CameraBrain.UpdateRig(Transform, nearCamera, dt);
        shake.Apply(Transform);
        CameraMotionPlayer.Apply(Transform, nearCamera);
        onCameraUpdated?.Invoke();
        CameraUpdates++;
        nearDue = false;
        composeDue = true;
    }

    /// <summary>The far step: the far layer when it is due or no longer covers the view, then the near picture.</summary>
    public void FarStep()
    {
        if (Instance != this || IsDestroyed || !IsActiveAndEnabled || !started || !composeDue)
        {
            return;
        }
        composeDue = false;
        try
        {
            if (farLayer is { } buffer && UsesFarLayer()
                && (farDue || !buffer.valid || !Covers(buffer) || (farFps > 0f && farTimer >= 1f / farFps)))
            {
                RenderFar(buffer, farOverscan);
                farTimer = 0f;
                farDue = false;
            }
            else if (!UsesFarLayer())
            {
                farDue = false;
            }
            if (NearCameraRT is { } near)
            {
                RenderNear(near, farLayer);
            }
            Compositions++;
            onFrameComposed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[CameraSystem] the far step failed:");
        }
    }

    // A far layer needs its camera; without its shader the far camera still draws into its texture, but nothing composes it.
    private bool UsesFarLayer() => farCamera is not null && EngineObject.IsAlive(farCamera);

    private void RenderFar(FarLayerBuffer buffer, float overscan)
    {
        if (farCamera is not { } far || nearCamera is not { } near)
        {
            return;
        }
        var fog = RenderSettings.Fog;
        var fogMode = RenderSettings.FogMode;
        var fogStart = RenderSettings.FogStartDistance;
        var fogEnd = RenderSettings.FogEndDistance;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = startFog;
        RenderSettings.FogEndDistance = endFog;
        far.Transform.Position = near.Transform.Position;
        far.Transform.Rotation = near.Transform.Rotation;
        far.TargetTexture = buffer.color;
        far.NearClipPlane = MathF.Max(0.01f, midClipPlane - layerOverlap - 1f);
        var half = near.FieldOfView * 0.5f * MathX.Deg2Rad;
        far.FieldOfView = 2f * MathF.Atan((1f + overscan) * MathF.Tan(half)) * MathX.Rad2Deg;
        far.FarClipPlane = 20000f;
        depthPass?.SetTarget(buffer.depthTarget);
        BeginCameraRendering(far);
        far.Render();
        queuedPasses.Clear();
        buffer.farView = far.WorldToCameraMatrix;
        buffer.farProjection = far.GetProjectionMatrix(near.Aspect);
        buffer.valid = true;
        FarRenders++;
        // The fog belongs to the far layer only: the scene's own fog comes back as it was.
        RenderSettings.Fog = fog;
        RenderSettings.FogMode = fogMode;
        RenderSettings.FogStartDistance = fogStart;
        RenderSettings.FogEndDistance = fogEnd;
    }

    private void RenderNear(RenderTexture target, FarLayerBuffer? buffer)
    {
        if (nearCamera is not { } near)
        {
            return;
        }
        near.TargetTexture = target;
        var layered = UsesFarLayer();
        if (layered)
        {
            // With a far layer the near one ends at the split; alone it keeps its own far distance.
            near.NearClipPlane = 0.02f;
            near.FarClipPlane = midClipPlane;
        }
        farLayerInUse = false;
        if (farLayerMaterial is { } m && buffer is { valid: true } && layered)
        {
            var nearInvProj = Invert(near.ProjectionMatrix);
            m.SetFloat(FadeStartId, midClipPlane - layerOverlap);
            m.SetFloat(FadeEndId, midClipPlane - 2f);
            m.SetTexture(FarLayerColorId, buffer.color);
            m.SetTexture(FarLayerDepthId, buffer.depth);
            // Materials hold no matrices here: the four go to the shader globals under the same names.
            ShaderGlobals.SetMatrix(FarLayerNearInvProjId, nearInvProj);
            ShaderGlobals.SetMatrix(FarLayerNearToFarId, NearToFar(near, buffer));
            ShaderGlobals.SetMatrix(FarLayerProjId, buffer.farProjection);
            ShaderGlobals.SetMatrix(FarLayerInvProjId, Invert(buffer.farProjection));
            m.SetVector(FarLayerBendId, farBend);
            farLayerInUse = true;
        }
        BeginCameraRendering(near);
        if (!near.IsActiveAndEnabled || !ReferenceEquals(target, NearCameraRT))
        {
            near.Render();
        }
        queuedPasses.Clear();
        farLayerInUse = false;
    }

    /// <summary>The start of one camera's rendering: the near fade for the near camera and the far-layer passes it needs.</summary>
    public void BeginCameraRendering(Camera camera)
    {
        var isNear = started && ReferenceEquals(camera, nearCamera);
        ShaderGlobals.SetVector(NearLayerFadeId, isNear ? new Vector4(midClipPlane - layerOverlap, midClipPlane - 2f, 0f, 0f) : Vector4.Zero);
        queuedPasses.Clear();
        if (!started)
        {
            return;
        }
        if (isNear && farLayerInUse && compositePass is { } composite)
        {
            queuedPasses.Add(composite.Record());
        }
        else if (ReferenceEquals(camera, farCamera) && depthPass is { } depth)
        {
            queuedPasses.Add(depth.Record());
        }
    }

    /// <summary>Whether the far layer drawn last still covers the whole near view (the four corners project inside it).</summary>
    public bool Covers(FarLayerBuffer buffer)
    {
        if (nearCamera is not { } near)
        {
            return false;
        }
        var invProj = Invert(near.ProjectionMatrix);
        var nearToFar = NearToFar(near, buffer);
        Span<Vector2> corners = [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];
        foreach (var c in corners)
        {
            var view = Vector4.Transform(new Vector4(c.X, c.Y, 1f, 1f), invProj);
            if (MathF.Abs(view.W) < 1e-12f)
            {
                return false;
            }
            var ray = new Vector3(view.X, view.Y, view.Z) / view.W;
            var inFar = Vector3.TransformNormal(ray, nearToFar);
            var clip = Vector4.Transform(new Vector4(inFar, 1f), buffer.farProjection);
            if (clip.W <= 0f || MathF.Abs(clip.X) > clip.W || MathF.Abs(clip.Y) > clip.W)
            {
                return false;
            }
        }
        return true;
    }

    private void BuildTextures()
    {
        var shared = Shared.GetOrCreate(static () => new SharedTextures());
        shared.near?.Release();
        shared.near?.Destroy();
        shared.far?.Release();
        shared.far?.Destroy();
        shared.near = shared.far = null;
        farLayer?.Release();
        farLayer = null;
        if (nearCameraOutput is { } output)
        {
            output.Texture = null;
            output.UvRect = new Rect(0, 0, 1, 1);
        }
        if (renderWidth <= 0 || renderHeight <= 0)
        {
            return;
        }
        shared.near = MakeColorTexture(renderWidth, renderHeight, NearTextureName);
        if (nearCamera is not null)
        {
            nearCamera.TargetTexture = shared.near;
        }
        if (nearCameraOutput is { } shown)
        {
            shown.Texture = shared.near;
        }
        var scale = farResolution * (1f + farOverscan);
        shared.far = MakeColorTexture(Math.Max(1, (int)(renderWidth * scale)), Math.Max(1, (int)(renderHeight * scale)), FarTextureName);
        farLayer = FarLayerBuffer.On(shared.far);
        if (farCamera is not null)
        {
            farCamera.TargetTexture = shared.far;
        }
    }

    private static RenderTexture MakeColorTexture(int width, int height, string name)
    {
        var texture = new RenderTexture(width, height, 24, RenderTextureFormat.Rgba32, name)
        {
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        texture.Create();
        return texture;
    }

    // The engine's camera-to-world looks down +Z while its view space looks down -Z: the ray is turned into the
    // camera's own axes first, then to the world, then into the far camera's view as it was at its last render.
    private static Matrix4x4 NearToFar(Camera near, FarLayerBuffer buffer) => FlipZ * near.CameraToWorldMatrix * buffer.farView;

    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    private static SharedTextures? Textures() => EngineHost.Current is null ? null : Shared.Get(EngineHost.Current);

    private static void SetTexture(Action<SharedTextures> set)
    {
        if (EngineHost.Current is not null)
        {
            set(Shared.GetOrCreate(static () => new SharedTextures()));
        }
    }

    private sealed class SharedTextures
    {
        public RenderTexture? near;
        public RenderTexture? far;
        public RenderTexture? screenshot;
        public RenderTexture? screenshotC;
        public Material? layerBlend;
    }
}
