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

    /// <summary>
    /// Cross-fades every client's body through its character root: the root the body belongs to, else the one two
    /// levels up (a model under its point); nothing without one. A body the root adopted sits right under it, so the
    /// fixed two levels alone would miss it and the state's animation would play nowhere.
    /// </summary>
    public void PlayAnimation(string state, float fade)
    {
        if (string.IsNullOrEmpty(state))
        {
            return;
        }

        var root = character?.Root ?? director?.Transform.Parent?.Parent?.GameObject.GetComponent<RootCharacter>();
        if (root is not null && EngineObject.IsAlive(root))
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
