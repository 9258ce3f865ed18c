using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character.Modules;
using Game.Core;
using Game.Core.Shared;
using Game.Ui.Framework;

namespace Game.Places.Benches;

/// <summary>
/// A bench of the city: a seat line from <see cref="from"/> to <see cref="to"/> along which several people sit side
/// by side. Taking the offer on the HUD assigns the bench to the local character (its shared object's hash in the
/// character's "allocatedUniversalGameObjectHashId"), which the character's allocation module follows on every
/// client; walking or jumping ends the assignment and the character stands up. Main thread.
/// </summary>
public sealed class Bench : InteractionBase
{
    public const string TitleKey = "bench_sit";
    public const string FullKey = "bench_full";

    private static readonly ServiceKey<List<Bench>> Registry = new("Bench.All");

    /// <summary>The two ends of the seat line, at seat height.</summary>
    public Transform? from;

    public Transform? to;

    /// <summary>The room one sitter takes along the line.</summary>
    public float seatWidth = 0.6f;

    /// <summary>The seat's height above the ground the feet stand on.</summary>
    public float seatHeight = 0.45f;

    /// <summary>How far in front of the seat line the feet rest.</summary>
    public float footAhead = 0.35f;

    /// <summary>The benches of the current host.</summary>
    public static IReadOnlyList<Bench> All => Registry.Value ?? (IReadOnlyList<Bench>)Array.Empty<Bench>();

    /// <summary>The bench a shared object's hash names, or null.</summary>
    public static Bench? ByHash(int hash) => hash == 0 ? null : UniversalStaticGameObject.ByHash(hash)?.GetComponent<Bench>();

    /// <summary>Whether the bench has its seat line.</summary>
    public bool HasSeatLine => from is not null && EngineObject.IsAlive(from) && to is not null && EngineObject.IsAlive(to);

    /// <summary>The way a sitter faces: square to the seat line, away from the backrest (the line's right-hand side).</summary>
    public Vector3 Facing
    {
        get
        {
            if (!HasSeatLine)
            {
                return Transform.Forward;
            }

            var along = to!.Position - from!.Position;
            var f = Vector3.Cross(along, Vector3.UnitY);
            f.Y = 0f;
            return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Transform.Forward;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (string.IsNullOrEmpty(title))
        {
            title = TitleKey;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var list = Registry.GetOrCreate(static () => new List<Bench>());
        if (!list.Contains(this))
        {
            list.Add(this);
        }
    }

    protected override void OnDestroy()
    {
        Registry.Value?.Remove(this);
        base.OnDestroy();
    }

    public override bool CanInteract()
    {
        if (!base.CanInteract() || LocalCharacter is not { } local || InteractionAllocationBehaviour.Of(local) is not { } module)
        {
            return false;
        }

        if (!module.CanSit(this) || module.FreeSeatPoint(this, local.Transform.Position, out _, out _) is false)
        {
            UIToast.ShowToast(ShareResource.Localize(FullKey));
            return false;
        }

        return true;
    }

    public override void BeginInteraction()
    {
        base.BeginInteraction();
        if (LocalCharacter is { } local && StaticObject is { } shared)
        {
            local.AllocatedObject = shared;
        }
    }

    public override void EndInteraction()
    {
        if (Engaged && LocalCharacter is { } local && local.AllocatedObject is { } shared && ReferenceEquals(shared, StaticObject))
        {
            local.AllocatedObject = null;
        }

        base.EndInteraction();
    }

    /// <summary>While the local character sits here: a step or a jump stands it up.</summary>
    protected override void Update()
    {
        var stick = InputSystemManager.leftStick?.value_2d ?? Vector2.Zero;
        if (stick.LengthSquared() > 0.25f || InputSystemManager.x is { down: true })
        {
            End();
        }
    }
}
