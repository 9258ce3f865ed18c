using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Places;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// The base of the character's behaviour modules: plain objects the root creates in a fixed order and drives from
/// its own frame, late, physics and contact calls. A module addresses its events to its counterparts on the other
/// clients by its index in the root's list. Every hook is empty here. Main thread.
/// </summary>
public abstract class CharacterBehaviour
{
    private RootCharacter? owner;
    private bool enabled;

    protected CharacterBehaviour(RootCharacter owner) => this.owner = owner;

    /// <summary>Position in the root's module list; module events are addressed by it.</summary>
    public byte index { get; set; }

    /// <summary>The runner that sends and delivers module events; null until the root has set it.</summary>
    public CharacterBehaviourRunner? runner { get; set; }

    /// <summary>The character this module belongs to.</summary>
    public RootCharacter? Owner
    {
        get => owner;
        set => owner = value;
    }

    /// <summary>Modules run only while enabled; turning on calls the enabled hook, turning off the disabled hook.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (value)
            {
                OnEnabled();
            }
            else
            {
                OnDisabled();
            }
        }
    }

    /// <summary>Whether the per-frame hooks run on this client: never while disabled, always on the owner, on copies as the module says.</summary>
    public bool ShouldRun(bool isOwner) => enabled && (isOwner || RunsOnCopies());

    /// <summary>Sends an int event to this module on the other clients.</summary>
    public void SendInt(byte code, int value) => runner?.SendBehaviourInt(index, code, value);

    /// <summary>Sends a text event to this module on the other clients.</summary>
    public void SendString(byte code, string value) => runner?.SendBehaviourString(index, code, value);

    /// <summary>Sends a vector event to this module on the other clients.</summary>
    public void SendVector(byte code, int value, Vector3 vector) => runner?.SendBehaviourVector(index, code, value, vector);

    /// <summary>A component on the character's object, or null.</summary>
    protected T? OwnerComponent<T>() where T : class => owner is { IsDestroyed: false } o ? o.GetComponent<T>() : null;

    /// <summary>A component on the character's object or below it, or null.</summary>
    protected T? OwnerComponentInChildren<T>() where T : class => owner is { IsDestroyed: false } o ? o.GameObject.GetComponentInChildren<T>(true) : null;

    /// <summary>A component on the character's object or above it, or null.</summary>
    protected T? OwnerComponentInParent<T>() where T : class => owner is { IsDestroyed: false } o ? o.GetComponentInParent<T>(true) : null;

    /// <summary>The per-frame hooks also run on the copies of the character.</summary>
    public virtual bool RunsOnCopies() => false;

    /// <summary>The module holds the body at the moment.</summary>
    public virtual bool IsInControl() => false;

    /// <summary>
    /// On a copy: the module places the body itself against something that moves, so the owner's world position,
    /// which comes a delay late, must not move it meanwhile.
    /// </summary>
    public virtual bool PlacesCopy() => false;

    public virtual void OnBehaviourInt(NetPlayer sender, byte code, int value)
    {
    }

    public virtual void OnBehaviourString(NetPlayer sender, byte code, string value)
    {
    }

    public virtual void OnBehaviourVector(NetPlayer sender, byte code, int value, Vector3 vector)
    {
    }

    /// <summary>Once, when the root has made every module and declared its parameters.</summary>
    public virtual void OnStart()
    {
    }

    public virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the root's first frame, on the owner for enabled modules.</summary>
    public virtual void OnRootStart()
    {
    }

    /// <summary>Once, when the character is destroyed.</summary>
    public virtual void OnShutdown()
    {
    }

    /// <summary>The root's physics step.</summary>
    public virtual void OnFixedUpdate()
    {
    }

    /// <summary>The root's frame step.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>The root's late step.</summary>
    public virtual void OnLateUpdate()
    {
    }

    /// <summary>The runner's frame step.</summary>
    public virtual void OnRunnerUpdate()
    {
    }

    /// <summary>The runner's late step.</summary>
    public virtual void OnRunnerLateUpdate()
    {
    }

    public virtual void OnDisabled()
    {
    }

    /// <summary>An animation event of the body reached the character.</summary>
    public virtual void OnAnimationEvent(string name)
    {
    }

    /// <summary>The velocity the body is about to apply; a module may rewrite it.</summary>
    public virtual Vector3 OnVelocity(Vector3 velocity) => velocity;

    public virtual void OnInteractionEnter(InteractionBase area)
    {
    }

    public virtual void OnInteractionExit(InteractionBase area)
    {
    }

    public virtual void OnContactBegin(Collision collision)
    {
    }

    public virtual void OnContactEnd(Collision collision)
    {
    }

    public virtual void OnContactStay(Collision collision)
    {
    }
}
