using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Core;
using Game.Character.Modules;
using Game.Data;
using Morik.StateMachine.Core.Runtime;

namespace Game.Character.Body.States;

/// <summary>Plays an animation on entry.</summary>
public sealed class Anim_ChState : BaseChState
{
    public string AnimName = string.Empty;
    public float FadeTime;

    public override void OnEnter()
    {
        base.OnEnter();
        PlayMove(AnimName, FadeTime);
    }
}

/// <summary>Walking and running: plays its animation and tells the clip whether the body moves.</summary>
public sealed class Move_ChState : BaseChState
{
    public string AnimName = string.Empty;
    public float FadeTime;

    public bool CanMove => character is { speed: > 0.1f };

    public override void OnEnter()
    {
        base.OnEnter();
        PlayAnimation(AnimName, FadeTime);
    }
}

/// <summary>Standing: plays "idle" before its start words and marks the body idle meanwhile.</summary>
public sealed class Idle_ChState : BaseChState
{
    public override void OnEnter()
    {
        PlayAnimation("idle", 0.4f);
        base.OnEnter();
        if (character is not null)
        {
            character.IdleFlag = true;
        }
    }

    public override void OnExit()
    {
        if (character is not null)
        {
            character.IdleFlag = false;
        }

        base.OnExit();
    }
}

/// <summary>Sitting: plays "idle" (the seat poses the body).</summary>
public sealed class Seat_ChState : BaseChState
{
    public override void OnEnter()
    {
        PlayAnimation("idle", 0.4f);
        base.OnEnter();
    }
}

/// <summary>A timed motion clip: plays the body's current motion.</summary>
public sealed class Motion_ChState : BaseChState
{
    public MotionData? motion;

    public override void OnEnter()
    {
        base.OnEnter();
        motion = character?.Motion;
        if (motion is { animationName: { Length: > 0 } name })
        {
            PlayAnimation(name, 0.3f);
        }
    }
}

/// <summary>Falling: the body's fall flag, a push down on entry, and the fall distance the clip's transitions read.</summary>
public sealed class Fall_ChState : BaseChState
{
    public const float FallSpeed = -1f;
    public const float FallDelay = 0.15f;
    public const float RestTime = 0.3f;

    public string AnimName = string.Empty;
    public float FadeTime;
    public float unsupportedSince = -1f;
    public float restingSince = -1f;
    public int seenFrame = -10;

    public override void OnEnter()
    {
        if (character is not null)
        {
            character.falling = true;
        }

        base.OnEnter();
        PlayAnimation(AnimName, FadeTime);
        ApplyForce(new System.Numerics.Vector3(0f, -2f, 0f));
    }

    public override void OnExit()
    {
        if (character is not null)
        {
            character.falling = false;
        }

        base.OnExit();
    }

    /// <summary>The gap to the ground once the body has dropped long enough to count as falling; 0 while it is supported.</summary>
    public float Distance
    {
        get
        {
            var root = character?.Root;
            var ladder = root?.Modules[LadderBehaviour.Index] is LadderBehaviour l && l.OnLadder();
            var vy = root?.RigidBody?.Velocity.Y ?? 0f;
            var water = root?.Swim?.WaterBelow() == true;
            return Evaluate(Time.FrameCount, (float)Time.TimeAsDouble, vy, character?.falling == true, ladder, water,
                ladder ? 0f : character?.GroundDistance() ?? 99.7f);
        }
    }

    /// <summary>One evaluation of <see cref="Distance"/> at a frame and time, with the body's vertical speed and ground probe.</summary>
    public float Evaluate(int frame, float now, float vy, bool isFalling, bool onLadder, bool waterBelow, float groundDistance)
    {
        if (onLadder)
        {
            return 0f;
        }

        if (seenFrame < frame - 1)
        {
            unsupportedSince = -1f;
            restingSince = -1f;
        }

        seenFrame = frame;
        if ((vy < FallSpeed || isFalling) && waterBelow)
        {
            return float.MaxValue;
        }

        var d = groundDistance;
        if (!isFalling)
        {
            if (!(vy < FallSpeed) || d <= 0f)
            {
                unsupportedSince = -1f;
                return 0f;
            }

            if (unsupportedSince < 0f)
            {
                unsupportedSince = now;
            }

            return now - unsupportedSince >= FallDelay ? d : 0f;
        }

        if (vy > -0.1f)
        {
            if (restingSince < 0f)
            {
                restingSince = now;
            }

            if (now - restingSince > RestTime)
            {
                return 0f;
            }
        }
        else
        {
            restingSince = -1f;
        }

        return d;
    }
}

/// <summary>A state that runs a timed sequence on the director while it is active and stops it when left early.</summary>
public abstract class SequenceChState : BaseChState
{
    public Coroutine? sequence;

    public override void OnEnter()
    {
        base.OnEnter();
        sequence = director?.StartCoroutine(Run());
    }

    public override void OnExit()
    {
        base.OnExit();
        if (sequence is not null)
        {
            director?.StopCoroutine(sequence);
            sequence = null;
        }
    }

    /// <summary>The sequence's steps.</summary>
    protected abstract IEnumerator Sequence();

    private IEnumerator Run()
    {
        var steps = Sequence();
        while (steps.MoveNext())
        {
            yield return steps.Current;
        }

        sequence = null;
    }
}

/// <summary>Mining: "GroundMine_start", then after 0.7 s the loop.</summary>
public sealed class Mine_ChState : SequenceChState
{
    protected override IEnumerator Sequence()
    {
        PlayAnimation("GroundMine_start", 0.3f);
        yield return new WaitForSeconds(0.7f);
        PlayAnimation("GroundMine_loop", 0.3f);
    }
}

/// <summary>Crafting: the bar work loop.</summary>
public sealed class Craft_ChState : SequenceChState
{
    protected override IEnumerator Sequence()
    {
        PlayAnimation("Bartending_loop", 0.3f);
        yield return new WaitForSeconds(0.7f);
    }
}

/// <summary>Makes the character's state classes known to clips as soon as the game's code is loaded.</summary>
internal static class CharacterStateRegistration
{
#pragma warning disable CA2255 // clips name these classes from the first load on, before any character exists
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        StateClassRegistry.Register<Anim_ChState>();
        StateClassRegistry.Register<Move_ChState>();
        StateClassRegistry.Register<Idle_ChState>();
        StateClassRegistry.Register<Seat_ChState>();
        StateClassRegistry.Register<Motion_ChState>();
        StateClassRegistry.Register<Fall_ChState>();
        StateClassRegistry.Register<Mine_ChState>();
        StateClassRegistry.Register<Craft_ChState>();
    }
}
