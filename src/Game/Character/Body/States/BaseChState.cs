using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Morik.StateMachine;

namespace Game.Character.Body.States;

/// <summary>
/// The base of the character's behaviour states: on entry it resets its timer and runs its start words on the body,
/// on exit its exit words; it counts its time in state and plays animations through the character root, so every
/// client sees them. Main thread.
/// </summary>
public abstract class BaseChState : NodeState
{
    public BaseCharacter? character;
    public Animator? animator;

    /// <summary>Comma-separated action words run on entry.</summary>
    public string startAction = string.Empty;

    /// <summary>Comma-separated action words run on exit.</summary>
    public string exitAction = string.Empty;

    private float time;

    /// <summary>Seconds since the state was entered.</summary>
    public float timer
    {
        get => time;
        set => time = value;
    }

    public override void Awake()
    {
        if (character is null && director is not null)
        {
            character = director.GetComponent<BaseCharacter>();
            animator = director.GetComponent<Animator>();
        }
    }

    public override void OnEnter()
    {
        timer = 0f;
        base.OnEnter();
        RunActions(startAction);
    }

    public override void OnExit()
    {
        base.OnExit();
        RunActions(exitAction);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        timer += DeltaTime;
    }

    /// <summary>Cross-fades every client's body through the character root two levels up (a model under its point); nothing without one.</summary>
    public void PlayAnimation(string state, float fade)
    {
        if (!string.IsNullOrEmpty(state) && director?.Transform.Parent?.Parent?.GameObject.GetComponent<RootCharacter>() is { } root && EngineObject.IsAlive(root))
        {
            root.CrossFadeAnimation(state, fade);
        }
    }

    /// <summary>
    /// The falls, the landing and the swim a body the root adopted follows through its own controller, by the
    /// replicated "grounded" and "swim" values; played by name as well, they would fight that controller.
    /// </summary>
    private static readonly HashSet<string> FollowedByAdoptedBodies = ["FallingIdle", "FallingToLand", "swim-idle"];

    /// <summary>
    /// Cross-fades every client's body into one of the clip's own moves (a slide, a take-off, a kick) through the root
    /// the body belongs to, else the one two levels up (a model under its point). A body the root adopted sits right
    /// under it, where the fixed two levels miss it and the move would play nowhere; such a body's walk, stand, falls,
    /// landing and swim are its own controller's.
    /// </summary>
    public void PlayMove(string state, float fade)
    {
        if (string.IsNullOrEmpty(state))
        {
            return;
        }

        if (director?.Transform.Parent?.Parent?.GameObject.GetComponent<RootCharacter>() is { } modelRoot)
        {
            if (EngineObject.IsAlive(modelRoot))
            {
                modelRoot.CrossFadeAnimation(state, fade);
            }

            return;
        }

        if (character?.Root is { } root && EngineObject.IsAlive(root) && !FollowedByAdoptedBodies.Contains(state))
        {
            root.CrossFadeAnimation(state, fade);
        }
    }

    public void ApplyForce(Vector3 force) => character?.ApplyForce(force);

    /// <summary>Splits at every comma (empty pieces kept, nothing trimmed) and hands each word to the body in order.</summary>
    private void RunActions(string? words)
    {
        if (string.IsNullOrEmpty(words) || character is null)
        {
            return;
        }

        var rest = words.AsSpan();
        while (true)
        {
            var comma = rest.IndexOf(',');
            var word = comma < 0 ? rest : rest[..comma];
            character.RunCharacterActions(word.ToString());
            if (comma < 0)
            {
                break;
            }

            rest = rest[(comma + 1)..];
        }
    }
}
