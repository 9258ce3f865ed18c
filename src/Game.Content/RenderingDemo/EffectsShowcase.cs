using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Effects;
using Game.Ui.Framework;

namespace Game.Content.RenderingDemo;

/// <summary>
/// The game's effects in the rendering scene: paint marks thrown onto the street and onto a steep board (where they
/// run down), a ribbon route laid over the ground to the paint board, a scan pulse ringing the square, coins from the
/// fountain flying into a coin counter every few seconds, the hurt edge of the screen with a racing heart on H, and the
/// screen grade switched on and off with K.
/// Main thread.
/// </summary>
public sealed class EffectsShowcase : Behaviour
{
    /// <summary>Seconds between the fountain's coin rewards.</summary>
    public const float RewardSeconds = 5f;

    /// <summary>Coins a reward is worth.</summary>
    public const int RewardCoins = 250;

    /// <summary>The steep board the marks run down on: its centre, size and tilt in degrees about X.</summary>
    public static readonly (Vector3 Center, Vector3 Size, float Tilt) BoardPlan = (new Vector3(-6.8f, 1.15f, 6.5f), new Vector3(3f, 0.2f, 2.8f), -48f);

    private float untilReward = 1.5f;
    private float hurtLeft;

    /// <summary>The demo's purse, which the fountain's rewards fill.</summary>
    public int Purse { get; private set; } = 1200;

    public MarkThrower Marks { get; private set; } = null!;

    public PathMaker Ribbon { get; private set; } = null!;

    public ScanPulse Pulse { get; private set; } = null!;

    public CoinRewardFlyIn CoinFlyIn { get; private set; } = null!;

    public GameObject Board { get; private set; } = null!;

    /// <summary>Where the fountain's coins start.</summary>
    public Transform Fountain { get; private set; } = null!;

    /// <summary>Adds the effects to the rendering scene (its player, ground layer and screen canvas).</summary>
    public static EffectsShowcase Build(Transform player, Canvas canvas, Vector3 fountain, int groundLayer)
    {
        if (FlyFxProfile.Get(CoinRewardFlyIn.ProfileName) is null)
        {
            Records.FlyFxProfiles.Register(EngineHost.Current!.Content);
        }
        if (Assets.Load<ScreenGrade>(ScreenGrade.RecordPath) is null)
        {
            Records.ScreenGrades.Register(EngineHost.Current!.Content);
        }
        var showcase = new GameObject("Effects showcase").AddComponent<EffectsShowcase>();
        showcase.Board = BuildBoard(groundLayer);
        showcase.Marks = new GameObject("Paint marks").AddComponent<MarkThrower>();
        showcase.Marks.Around = player;
        showcase.Marks.Board = showcase.Board.GetComponent<Collider>();
        showcase.Ribbon = BuildRibbon(groundLayer);
        showcase.Pulse = BuildPulse();
        var source = new GameObject("Fountain coins");
        source.Transform.Position = fountain + new Vector3(0, 1.2f, 0);
        showcase.Fountain = source.Transform;
        BuildCounter(canvas, showcase);
        showcase.CoinFlyIn = showcase.GameObject.AddComponent<CoinRewardFlyIn>();
        showcase.CoinFlyIn.source = source.Transform;
        showcase.CoinFlyIn.balance = () => showcase.Purse;
        // The counter counts a reward when its first coin lands.
        showcase.CoinFlyIn.Arrived += balance => showcase.counter?.Show(balance);
        return showcase;
    }

    /// <summary>A painted board leaning steeply beside the street, for the marks to run down.</summary>
    private static GameObject BuildBoard(int layer)
    {
        var board = new GameObject("Paint board") { Layer = layer };
        board.Transform.Position = BoardPlan.Center;
        board.Transform.Rotation = MathX.Euler(BoardPlan.Tilt, 0, 0);
        board.AddComponent<BoxCollider>().Size = BoardPlan.Size;
        var renderer = board.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(BoardPlan.Size);
        renderer.Material = new Material(new Color(0.86f, 0.84f, 0.78f), "Paint board");
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = new GameObject("Board leg");
            leg.Transform.SetParent(board.Transform, worldPositionStays: false);
            leg.Transform.LocalPosition = new Vector3(side * BoardPlan.Size.X * 0.45f, -0.2f, 0.4f);
            var legRenderer = leg.AddComponent<MeshRenderer>();
            legRenderer.Mesh = MeshBuilder.Box(new Vector3(0.1f, 0.3f, 2.2f));
            legRenderer.Material = new Material(new Color(0.35f, 0.25f, 0.16f), "Board leg");
        }
        return board;
    }

    /// <summary>A route from the start to the paint board: a golden ribbon laid on the ground, fading in and out.</summary>
    private static PathMaker BuildRibbon(int groundLayer)
    {
        var obj = new GameObject("Ribbon route");
        var splines = obj.AddComponent<SplineContainer>();
        splines.Splines.Add(new Spline([new Vector3(-0.8f, 0, 1.2f), new Vector3(-2.2f, 0, 2.6f), new Vector3(-4.6f, 0, 3.2f), new Vector3(-6.4f, 0, 4.4f)]));
        var ribbon = obj.AddComponent<PathMaker>();
        ribbon.spline = splines;
        ribbon.width = PathMaker.FloatField.Constant(0.32f);
        ribbon.widthSegments = 2;
        ribbon.SegmentPerMeter = 3f;
        ribbon.HeightOffset = PathMaker.FloatField.Constant(0.03f);
        ribbon.ShapeCurve = new Curve((0f, 0f), (0.5f, 0.02f), (1f, 0f));
        ribbon.Color = PathMaker.ColorField.Constant(new Color(1f, 0.78f, 0.2f, 0.95f));
        ribbon.physicsLayer = 1 << groundLayer;
        ribbon.startFade = 0.8f;
        ribbon.endFade = 1.2f;
        ribbon.uvScale = new Vector2(14f, 1f);
        var material = new Material(Color.White, "Ribbon route") { Shader = ShaderKind.VertexColor, RenderQueue = 3000, DoubleSided = true, MainTexture = DemoTextures.Dash() };
        obj.AddComponent<MeshRenderer>().Material = material;
        ribbon.BuildPathMesh();
        return ribbon;
    }

    /// <summary>A scan pulse ringing the square in front of the start.</summary>
    private static ScanPulse BuildPulse()
    {
        var holder = new GameObject("Scan pulse");
        holder.Transform.Position = new Vector3(2.2f, 0.04f, 7.5f);
        var ring = new GameObject("Scan ring");
        ring.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = ScanPulse.BuildRingMesh();
        renderer.Material = new Material(new Color(0.35f, 0.95f, 1f), "Scan ring")
        {
            Shader = ShaderKind.VertexColor, RenderQueue = 3000, BlendMode = BlendMode.Additive, DoubleSided = true, AlphaProperty = ScanPulse.FadeProperty,
        };
        holder.SetActive(false);
        var pulse = holder.AddComponent<ScanPulse>();
        pulse.wave = renderer;
        pulse.radius = 4.5f;
        pulse.echoes = 2;
        holder.SetActive(true);
        return pulse;
    }

    /// <summary>A coin counter in the top left, as the game's header shows one.</summary>
    private static void BuildCounter(Canvas canvas, EffectsShowcase showcase)
    {
        var counter = new GameObject("Coin counter");
        counter.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = counter.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(16, -44);
        rect.SizeDelta = new Vector2(190, 48);
        var back = counter.AddComponent<Image>();
        back.Color = new Color(0.08f, 0.1f, 0.18f, 0.75f);
        back.RaycastTarget = false;
        var icon = new GameObject("Coin icon");
        icon.Transform.SetParent(counter.Transform, worldPositionStays: false);
        var iconRect = icon.AddComponent<RectTransform>();
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0, 0.5f);
        iconRect.AnchoredPosition = new Vector2(26, 0);
        iconRect.SizeDelta = new Vector2(36, 36);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = Sprite.Create(Records.FlyFxProfiles.Coin(32, 0), pixelsPerUnit: 32);
        iconImage.RaycastTarget = false;
        var amount = new GameObject("Amount");
        amount.Transform.SetParent(counter.Transform, worldPositionStays: false);
        var amountRect = amount.AddComponent<RectTransform>();
        amountRect.AnchorMin = Vector2.Zero;
        amountRect.AnchorMax = Vector2.One;
        amountRect.OffsetMin = new Vector2(54, 0);
        amountRect.OffsetMax = Vector2.Zero;
        var text = amount.AddComponent<UiText>();
        text.FontSize = 26;
        text.Color = new Color(1f, 0.92f, 0.6f);
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        text.RaycastTarget = false;
        var viewer = counter.AddComponent<UICoinViewer>();
        viewer.amountText = text;
        viewer.Show(showcase.Purse);
        showcase.counter = viewer;
    }

    private UICoinViewer? counter;

    /// <summary>The view K grades and ungrades (the scene's main camera), or null for none.</summary>
    public Camera? GradedView { get; set; }

    /// <summary>Whether the view is shown through the screen grade; it starts as drawn, K switches.</summary>
    public bool Graded => GradedView?.ScreenMaterial is not null;

    /// <summary>Shows the view through the screen grade or as drawn.</summary>
    public void SetGraded(bool graded)
    {
        if (GradedView is not { } view)
        {
            return;
        }
        if (graded)
        {
            ScreenGrade.ApplyTo(view);
        }
        else
        {
            view.ScreenMaterial = null;
        }
    }

    protected override void Update()
    {
        untilReward -= Time.DeltaTime;
        if (untilReward <= 0)
        {
            untilReward = RewardSeconds;
            // The fly-in sees the purse grow and sends the coins to the counter.
            Purse += RewardCoins;
        }
        if (Input.GetKeyDown(KeyCode.K))
        {
            SetGraded(!Graded);
        }
        if (Input.GetKeyDown(KeyCode.H))
        {
            ScreenEdge.Flash(ScreenEdgeStyle.Daze, 1.2f, 1f);
            hurtLeft = 4f;
        }
        if (hurtLeft > 0)
        {
            hurtLeft -= Time.DeltaTime;
            // The heart races hardest just after the blow and calms as the hurt wears off.
            ScreenEdge.Hold(ScreenEdgeStyle.Heartbeat, MathX.Clamp01(hurtLeft / 4f));
        }
    }
}
