using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.Humanoid;
using Game.Core;
using Game.Data;
using Game.Ui.Hud;
using Game.Ui.Hud.Actions;

namespace Game.Content.City;

/// <summary>
/// What the HUD reads of a person of the city and asks of it. The first action slot (the pad's "x") jumps; held, the
/// "crouch" input crouches at half speed; a motion the server allowed plays on the figure for the motion's length and
/// a step of the stick ends it. Below the quay's water the person is under water, its breath running out over
/// <see cref="BreathSeconds"/>. Main thread.
/// </summary>
public sealed class CityCharacterHud : Behaviour, IHudCharacter
{
    /// <summary>Seconds of breath under water; above it the breath comes back four times as fast.</summary>
    public const float BreathSeconds = 12f;

    /// <summary>Height of the eyes over the walker's pivot: under water means the eyes are.</summary>
    public const float EyeHeight = 0.6f;

    private static readonly string[] SlotInputs = ["x", "circle", "tris"];

    private CityWalker? walker;
    private float baseSpeed;
    private bool crouched;
    private float motionStart = float.NaN;
    private float motionLength;
    private bool unknownLogged;

    public bool Crouched => crouched;

    public bool PlayingMotion => !float.IsNaN(motionStart);

    public float MotionProgress => PlayingMotion && motionLength > 0 ? Math.Clamp((Time.TimeSinceStart - motionStart) / motionLength, 0f, 1f) : 0f;

    public bool UnderWater => Transform.Position.Y + EyeHeight < CityScene.WaterLevel;

    public float Depth => UnderWater ? CityScene.WaterLevel - (Transform.Position.Y + EyeHeight) : 0f;

    public float Breath { get; private set; } = 1f;

    public HudActionKind ActionKind(int slot) => slot == 0 ? HudActionKind.Jump : HudActionKind.None;

    public string SlotInputName(int slot) => SlotInputs[Math.Clamp(slot, 0, SlotInputs.Length - 1)];

    public Sprite? ActionSprite(HudActionKind kind) => null;

    public int ActionEnergyCost(HudActionKind kind) => 0;

    public void PlayMotion(MotionData motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (walker?.Figure?.Animator is not { } animator)
        {
            return;
        }
        var index = IndexOf(motion.animationName);
        if (index < 0)
        {
            if (!unknownLogged)
            {
                unknownLogged = true;
                Log.Warning("[HUD] the figure has no motion '" + motion.animationName + "'; it waves instead");
            }
            index = 0;
        }
        animator.SetInteger(HumanoidController.Motion, index + 1);
        motionStart = Time.TimeSinceStart;
        motionLength = motion.duration > 0 ? motion.duration : 2f;
    }

    protected override void Start()
    {
        walker = GetComponent<CityWalker>();
        baseSpeed = walker?.Speed ?? 0f;
    }

    protected override void Update()
    {
        if (walker is null || walker.Figure?.Animator is not { } animator)
        {
            return;
        }
        // A body with a behaviour director crouches by its own button (a press toggles it); the walk follows.
        var directed = walker.Body is { Director: not null } owned ? owned : null;
        var crouchNow = directed?.RequestsCrouch
            ?? InputSystemManager.Instance?.GetFunction(PCInputHandler.Crouch) is { pressed: true };
        if (crouchNow != crouched)
        {
            crouched = crouchNow;
            walker.Speed = crouched ? baseSpeed * 0.5f : baseSpeed;
            walker.WalkSlowly = crouched;
            if (directed is null && walker.Body is { } body)
            {
                // Through the character's replicated crouch: every screen bends the figure.
                body.RequestsCrouch = crouched;
            }
            else if (directed is null)
            {
                animator.SetBool(HumanoidController.CrouchBool, crouched);
            }
        }
        if (PlayingMotion)
        {
            var stick = InputSystemManager.leftStick?.value_2d ?? default;
            if (MotionProgress >= 1f || stick.LengthSquared() > 0.04f)
            {
                motionStart = float.NaN;
                animator.SetInteger(HumanoidController.Motion, 0);
            }
        }
        var dt = Time.DeltaTime;
        Breath = UnderWater ? MathF.Max(0f, Breath - dt / BreathSeconds) : MathF.Min(1f, Breath + 4f * dt / BreathSeconds);
    }

    private static int IndexOf(string animationName)
    {
        var motions = HumanoidController.Motions;
        for (var i = 0; i < motions.Count; i++)
        {
            if (string.Equals(motions[i], animationName, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }
}
