using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Economy;
using Game.Items.Throwing;
using Game.Items.Tools;
using Game.Places.Fishing;
using Game.Ui.Framework;

namespace Game.Items.Fishing;

/// <summary>
/// The fishing game of the rod: aim a cast, let the hook fly along its path, ask the spot it lands in for a fish,
/// wait for the bite, reel against the fish and land it — or lose it. The owner plays; every other client follows
/// the state ("toolState"), the landing point and the reel progress, and shows the same rod. Main thread.
/// </summary>
public sealed class FishingPlayMode : ToolPlayMode
{
    /// <summary>Tool event: the reel progress in hundredths.</summary>
    public const byte ProgressCode = 4;

    /// <summary>Tool event (vector): where the cast lands.</summary>
    public const byte LandingCode = 1;

    public const int CastEnergy = 1;
    public const float AimSeconds = 1.2f, FlightSeconds = 0.8f, CaughtSeconds = 2f;
    public const float BiteLevel = 0.45f;
    public const string BiteSound = "fish_bite";
    /// <summary>How high above the level the cast is aimed, in degrees: the rod throws the float up and out.</summary>
    public const float CastPitch = 25f;

    private readonly FishingReel reel = new();
    private readonly List<Vector3> path = new();
    private readonly List<Vector3> predicted = new();
    private ThrowArc? arc;
    private ThrowAimOverlay? overlay;
    private LancerItem? rod;
    private FishingMine? spot;
    private double stateSince;
    private double landedAt;
    private double answeredAt = double.NaN;
    private float wait;
    private bool bites;
    private Vector3 landing;
    private float aim;
    private UILancerReel? ring;

    /// <summary>The server of the spots; tests give their own.</summary>
    public IFishingServer Server { get; set; } = ScriptFishingServer.Instance;

    private static readonly ServiceKey<RectTransform> ReelButtonSlot = new("FishingPlayMode.ReelButton");

    /// <summary>The play layout's reel button the ring sits on, when this client's HUD has one.</summary>
    public static RectTransform? ReelButton
    {
        get => ReelButtonSlot.Value is { } live && EngineObject.IsAlive(live) ? live : null;
        set => ReelButtonSlot.Value = value!;
    }

    /// <summary>The game clock; tests give their own.</summary>
    public Func<double> Clock { get; set; } = static () => Time.TimeAsDouble;

    public FishingState State { get; private set; }

    public FishingReel Reel => reel;

    public LancerItem? Rod => rod;

    /// <summary>The cast's path, rod tip first, landing point last.</summary>
    public IReadOnlyList<Vector3> CastPath => path;

    public Vector3 Landing => landing;

    public UILancerReel? Ring => ring;

    /// <summary>Fish landed on this client's own rod.</summary>
    public int Landed { get; private set; }

    public override void Bind() => rod = Item as LancerItem;

    public override bool IsBusy() => State is not FishingState.Idle and not FishingState.Caught;

    /// <summary>Starts aiming a cast; refused without the energy a cast costs.</summary>
    public bool BeginCast()
    {
        if (!IsLocal || State != FishingState.Idle)
        {
            return false;
        }
        if (PlayerEconomy.Energy < CastEnergy)
        {
            Toast("not_enough_energy");
            return false;
        }
        aim = 0f;
        Enter(FishingState.Aiming);
        return true;
    }

    public void CancelAim()
    {
        if (State == FishingState.Aiming)
        {
            HideAim();
            Enter(FishingState.Idle);
        }
    }

    /// <summary>Lets the cast go along the aimed arc; the hook lands where the arc meets a spot's water, or where it ends.</summary>
    public void ReleaseCast()
    {
        if (State != FishingState.Aiming || rod is null)
        {
            return;
        }
        var (tip, velocity, thrower) = Aim();
        ThrownObject.PredictArc(tip, velocity, predicted, thrower, out _);
        spot = null;
        path.Clear();
        path.Add(predicted.Count > 0 ? predicted[0] : tip);
        for (var i = 1; i < predicted.Count && spot is null; i++)
        {
            var (from, to) = (predicted[i - 1], predicted[i]);
            foreach (var candidate in FishingMine.All)
            {
                // The first fall through the surface of a spot's water, inside the spot, is where the float lands.
                var surface = candidate.Transform.Position.Y;
                if (from.Y >= surface && to.Y <= surface && from.Y > to.Y)
                {
                    var at = Vector3.Lerp(from, to, (from.Y - surface) / (from.Y - to.Y));
                    if (candidate.Contains(at))
                    {
                        spot = candidate;
                        to = at;
                        break;
                    }
                }
            }
            path.Add(to);
        }
        landing = path[^1];
        spot ??= FishingMine.At(landing);
        HideAim();
        SendVector(LandingCode, landing);
        Enter(FishingState.Casting);
    }

    // Where the cast leaves from, how fast, and who throws it: along the character's heading, raised by the cast's pitch.
    private (Vector3 Tip, Vector3 Velocity, Transform? Thrower) Aim()
    {
        var body = Module?.Owner?.Body?.Transform ?? Module?.Owner?.Transform;
        var forward = body is null ? Vector3.UnitZ : Vector3.Transform(Vector3.UnitZ, body.Rotation);
        var heading = new Vector3(forward.X, 0, forward.Z);
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        var up = MathF.Tan(CastPitch * MathX.Deg2Rad);
        var velocity = ThrownObject.LaunchVelocity(heading + new Vector3(0, up, 0), heading);
        return (rod?.RodTipPosition ?? Vector3.Zero, velocity, Module?.Owner?.Transform);
    }

    private void ShowAim()
    {
        var settings = ThrowSettings.Current;
        arc ??= ThrowArc.Create(settings.arcMaterial, settings.markerMaterial);
        overlay ??= ThrowAimOverlay.Create();
        var (tip, velocity, thrower) = Aim();
        arc.Show(settings.profile, tip, velocity, thrower, showLine: true, showLanding: true);
        overlay.SetShown(true, allowCancel: true);
    }

    private void HideAim()
    {
        if (arc is not null && EngineObject.IsAlive(arc))
        {
            arc.Hide();
        }
        if (overlay is not null && EngineObject.IsAlive(overlay))
        {
            overlay.SetShown(false, allowCancel: false);
        }
    }

    /// <summary>One press of the reel button while a fish is hooked.</summary>
    public void PressReel()
    {
        if (!IsLocal || State != FishingState.Bite)
        {
            return;
        }
        var landed = reel.Press();
        ring?.Kick();
        SendInt(ProgressCode, (int)(reel.Progress * 100f));
        if (landed)
        {
            LandTheFish();
        }
    }

    public override void Update()
    {
        var dt = Time.DeltaTime;
        Step(dt);
        if (InputSystem() is { } cancel && cancel.down)
        {
            CancelAim();
        }
    }

    public override void LateUpdate() => Show();

    /// <summary>The owner's frame of the game, <paramref name="dt"/> seconds on.</summary>
    public void Step(float dt)
    {
        var now = Clock();
        switch (State)
        {
            case FishingState.Aiming:
                aim = MathF.Min(1f, aim + (dt / AimSeconds));
                if (IsLocal)
                {
                    ShowAim();
                }
                break;
            case FishingState.Casting when now - stateSince >= FlightSeconds:
                Land(now);
                break;
            case FishingState.Waiting when bites && !double.IsNaN(answeredAt) && now >= Math.Max(landedAt, answeredAt) + wait:
                Bite(now);
                break;
            case FishingState.Retrieving when now - stateSince >= FlightSeconds:
                Enter(FishingState.Idle);
                break;
            case FishingState.Bite:
                reel.Decay(dt);
                ring?.SetProgress(reel.Progress);
                if (reel.Escaped(now))
                {
                    Toast("fishing_escaped");
                    Enter(FishingState.Retrieving);
                }
                break;
            case FishingState.Caught when now - stateSince >= CaughtSeconds:
                Enter(FishingState.Idle);
                break;
        }
    }

    public override void ReceiveInt(byte code, int value)
    {
        if (code == StateCode && Enum.IsDefined(typeof(FishingState), value))
        {
            Apply((FishingState)value);
        }
        else if (code == ProgressCode)
        {
            reel.SetFromHundredths(value);
        }
    }

    public override void ReceiveVector(byte code, Vector3 vector)
    {
        if (code == LandingCode && float.IsFinite(vector.X) && float.IsFinite(vector.Y) && float.IsFinite(vector.Z))
        {
            landing = vector;
        }
    }

    public override void End()
    {
        RemoveRing();
        if (arc is not null && EngineObject.IsAlive(arc))
        {
            GameObject.Destroy(arc.GameObject);
        }
        if (overlay is not null && EngineObject.IsAlive(overlay))
        {
            GameObject.Destroy(overlay.GameObject);
        }
        arc = null;
        overlay = null;
        if (rod is not null && EngineObject.IsAlive(rod))
        {
            rod.lineVisible = false;
            rod.caughtVisible = false;
            rod.twoHandsWanted = false;
            rod.reelSpeed = 0f;
            rod.UpdateLine();
        }
    }

    private void Land(double now)
    {
        landedAt = now;
        if (spot is null)
        {
            Toast("fishing_no_spot");
            Enter(FishingState.Retrieving);
            return;
        }
        if (!spot.HasFish)
        {
            Toast("fishing_spot_empty");
            Enter(FishingState.Retrieving);
            return;
        }
        Enter(FishingState.Waiting);
        answeredAt = double.NaN;
        var asking = spot;
        Server.FishAt(asking.SpotName, answer => Answered(asking, answer));
    }

    private void Answered(FishingMine asked, FishingAnswer? answer)
    {
        if (State != FishingState.Waiting || !ReferenceEquals(asked, spot))
        {
            return;
        }
        answeredAt = Clock();
        if (answer is null || !string.IsNullOrEmpty(answer.error))
        {
            Toast(answer is null ? "request_failed" : answer.error);
            Enter(FishingState.Retrieving);
            return;
        }
        if (!answer.bite || !(answer.wait > 0f) || !float.IsFinite(answer.wait))
        {
            asked.MarkEmpty();
            Toast("fishing_spot_empty");
            Enter(FishingState.Retrieving);
            return;
        }
        wait = answer.wait;
        bites = true;
    }

    private void Bite(double now)
    {
        reel.Begin(now);
        if (rod?.reelRing is { } template && ReelButton is { } button && EngineObject.IsAlive(button))
        {
            ring = GameObject.Instantiate(template.GameObject, button.Transform).GetComponent<UILancerReel>();
            ring?.Attach(button);
            ring?.SetProgress(0f);
        }
        Enter(FishingState.Bite);
    }

    private void LandTheFish()
    {
        Enter(FishingState.Caught);
        Landed++;
        if (spot is { } caughtAt)
        {
            Server.LandFish(caughtAt.SpotName, answer =>
            {
                if (answer is null || !string.IsNullOrEmpty(answer.error))
                {
                    Toast(answer is null ? "request_failed" : answer.error);
                    return;
                }
                Toast("fishing_caught");
            });
        }
    }

    private void Enter(FishingState state)
    {
        if (state != FishingState.Waiting)
        {
            bites = false;
        }
        if (state != FishingState.Bite)
        {
            RemoveRing();
        }
        Apply(state);
        if (IsLocal)
        {
            Module?.SetToolState((int)state);
        }
    }

    // Every client: the state and the rod's pose for it.
    private void Apply(FishingState state)
    {
        if (state == FishingState.Bite && State != FishingState.Bite)
        {
            Module?.Owner?.NetworkAudio?.PlayAudioFxLocal(BiteSound, BiteLevel);
            if (!IsLocal)
            {
                reel.Begin(Clock());
            }
        }
        State = state;
        stateSince = Clock();
        // A copy knows only where the float lands: it draws the cast as a plain throw to there.
        if (!IsLocal && rod is not null && state == FishingState.Casting)
        {
            PlanPath(rod.RodTipPosition, landing, path);
        }
    }

    /// <summary>A cast from the rod tip to a known landing point: an arc rising a third of its length, at most 3 m.</summary>
    public static void PlanPath(Vector3 tip, Vector3 land, List<Vector3> into)
    {
        const int points = 16;
        into.Clear();
        var rise = MathF.Min(3f, Vector3.Distance(tip, land) / 3f);
        for (var i = 0; i < points; i++)
        {
            var t = i / (float)(points - 1);
            into.Add(Vector3.Lerp(tip, land, t) + new Vector3(0, 4f * rise * t * (1f - t), 0));
        }
    }

    // The rod as the state shows it: pitch, bend, reel and line.
    private void Show()
    {
        if (rod is null || !EngineObject.IsAlive(rod))
        {
            return;
        }
        var now = Clock();
        var t = (float)(now - stateSince);
        var tip = rod.RodTipPosition;
        rod.caughtVisible = State == FishingState.Caught;
        rod.twoHandsWanted = State is FishingState.Bite or FishingState.Retrieving;
        rod.lineVisible = true;
        switch (State)
        {
            case FishingState.Idle:
                (rod.pitch, rod.bend, rod.reelSpeed, rod.lineSag) = (0f, 0f, 0f, 0f);
                rod.hookPosition = tip - new Vector3(0, 0.75f, 0);
                break;
            case FishingState.Aiming:
                (rod.pitch, rod.bend, rod.reelSpeed, rod.lineSag) = (-25f * MathF.Min(1f, aim * 2f), 0.2f, 0f, 0f);
                rod.hookPosition = tip - new Vector3(0, 0.5f, 0);
                break;
            case FishingState.Casting:
                var flight = Math.Clamp(t / FlightSeconds, 0f, 1f);
                (rod.pitch, rod.bend, rod.reelSpeed, rod.lineSag) = (20f * (1f - flight), 0.1f, 0f, 0.1f);
                rod.hookPosition = path.Count == 0 ? landing : path[(int)MathF.Round(flight * (path.Count - 1))];
                break;
            case FishingState.Waiting:
                (rod.pitch, rod.bend, rod.reelSpeed, rod.lineSag) = (-8f, 0.1f, 0f, 0.25f);
                // The float bobs on the water while nothing bites.
                rod.hookPosition = landing + new Vector3(0, 0.05f * MathF.Sin(t * 3f), 0);
                break;
            case FishingState.Retrieving:
                var back = Math.Clamp(t / FlightSeconds, 0f, 1f);
                (rod.pitch, rod.bend, rod.reelSpeed, rod.lineSag) = (-14f, 0.2f, 900f, 0.1f * (1f - back));
                rod.hookPosition = Vector3.Lerp(landing, tip - new Vector3(0, 0.75f, 0), back);
                break;
            case FishingState.Bite:
                // The fish pulls the rod down and about; the reel turns faster the nearer it is.
                var pull = 0.5f + (0.25f * MathF.Sin(t * 9f)) + (0.25f * MathF.Sin(t * 19f));
                (rod.pitch, rod.bend, rod.reelSpeed, rod.lineSag) = (-2.5f - (10f * pull), 0.45f + (0.5f * pull), 340f + (1500f * reel.Progress), 0f);
                var towardRod = Vector3.Lerp(landing, tip - new Vector3(0, 1.5f, 0), reel.Progress * 0.75f);
                rod.hookPosition = towardRod + new Vector3(0.3f * MathF.Sin(t * 10f), 0, 0.3f * MathF.Cos(t * 20f));
                break;
            case FishingState.Caught:
                (rod.pitch, rod.bend, rod.reelSpeed, rod.lineSag) = (-34f, 0.3f, 0f, 0f);
                rod.hookPosition = tip - new Vector3(0, 0.6f, 0);
                break;
        }
    }

    private void RemoveRing()
    {
        if (ring is not null && EngineObject.IsAlive(ring))
        {
            GameObject.Destroy(ring.GameObject);
        }
        ring = null;
    }

    private static Game.Core.InputFunction? InputSystem() => Game.Core.InputSystemManager.Instance?.GetFunction("throwCancel");

    private static void Toast(string key) => UIToast.ShowToast(ShareResource.IfPresent is null ? key : ShareResource.Localize(key));
}
