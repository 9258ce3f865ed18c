using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;

namespace Game.Character;

/// <summary>What the body's locomotion reads of the root: speed factors, the push-back, a forced heading and a carrying velocity.</summary>
public sealed partial class RootCharacter
{
    /// <summary>The own hand targets of the character (priority 300 in the body's IK pass).</summary>
    public readonly List<CharacterIKHelper> handTargets = new();

    /// <summary>Scales the walk (a module's slow-down: wading, carrying); 1 leaves it.</summary>
    public float MoveSpeedFactor { get; set; } = 1f;

    /// <summary>Scales the walk by the load carried; 1 leaves it.</summary>
    public float PayloadSpeedFactor { get; set; } = 1f;

    /// <summary>Seconds left of a push that walks the body backward whatever the input.</summary>
    public float PushTimer { get; set; }

    /// <summary>A heading the body turns to while aiming (a weapon's or a throw's target), or none.</summary>
    public Vector3? ForcedHeading { get; set; }

    /// <summary>A horizontal velocity added to the walk (a conveyor, a current), or none.</summary>
    public Vector3? CarryVelocity { get; set; }

    /// <summary>Bends the body up by this share (a lean into a climb).</summary>
    public float BodyBendUp { get; set; }

    /// <summary>Scales the replicated head look weight.</summary>
    public float LookGain { get; set; } = 1f;

    /// <summary>The body holds still: a module is in control, or the character is frozen by the session.</summary>
    public bool SuspendsLocomotion => IsAnyModuleInControl() || NetworkObject is { Frozen: true };

    /// <summary>The body may act on the owner's buttons (crouch, jump, slide).</summary>
    public bool CanAct => !SuspendsLocomotion && Seat is null;

    private bool adoptedBody;

    private readonly Body.BodyFooting footing = new();

    /// <summary>
    /// The owner's footing: the physics moves the body at the walk's velocity, and this keeps it on kerbs, stairs
    /// and slopes and says whether it stands.
    /// </summary>
    public Body.BodyFooting Footing => footing;

    /// <summary>The owner's walk velocity held to the body's footing, for the physics to move the body by.</summary>
    private Vector3 FootedVelocity(Rigidbody rb, Vector3 velocity)
    {
        if (mainCollider is not CapsuleCollider capsule || !EngineObject.IsAlive(capsule) || EngineHost.Current?.Physics is not PhysicsWorld)
        {
            return velocity;
        }

        // A module that moves the body itself (a vault, a climb) or an animation that lifts it is not held down.
        var hold = !SuspendsLocomotion && !(MathF.Abs(moveVelocity.Y) > 0.001f);
        var footed = footing.Step(rb, capsule, velocity, Time.FixedDeltaTime, hold);
        Body?.FootingStep(footing.IsGrounded, Time.FixedDeltaTime);
        return footed;
    }

    /// <summary>
    /// Makes a model the content built itself (a procedural person) the character's body: it gets the body component
    /// and the crouch pose. It stays the body until a character record with a model of its own replaces it.
    /// </summary>
    public BaseCharacter AdoptBody(GameObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (body is not null && EngineObject.IsAlive(body) && !ReferenceEquals(body.GameObject, model))
        {
            GameObject.Destroy(body.GameObject);
        }

        // Only the player's own body decides its behaviour; copies follow what the owner's parameters say. The
        // director is there before the body so the body finds it when it wakes.
        if (IsOwner() && Game.Core.Shared.ShareResource.IfPresent?.characterStateMachineClip is { } clip
            && model.GetComponent<Morik.StateMachine.StateMachineDirector>() is null)
        {
            model.AddComponent<Morik.StateMachine.StateMachineDirector>().clip = clip;
        }

        body = model.GetComponent<BaseCharacter>() ?? model.AddComponent<BaseCharacter>();
        body.Root = this;
        body.Director ??= model.GetComponent<Morik.StateMachine.StateMachineDirector>();
        body.data = CharacterData;
        if (model.GetComponent<CharacterCrouch>() is null)
        {
            model.AddComponent<CharacterCrouch>();
        }

        adoptedBody = true;
        outfit = outfitFactory?.Create(model.Transform, model.GetComponent<Engine.Animation.Animator>(), CharacterData, this);
        DressBody();
        return body;
    }

    /// <summary>An adopted body is kept while the record names no model that can be built.</summary>
    private bool KeepsAdoptedBody() =>
        adoptedBody && body is not null && EngineObject.IsAlive(body)
        && (CharacterData?.characterResourceAddress is not { Length: > 0 } address || Assets.Load<GameObject>(address) is null);
}
