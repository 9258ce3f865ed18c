using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Data;

namespace Game.Character;

/// <summary>
/// The visible body of a character, on the model object the root builds from the character record. It holds the
/// record and the body's animator; the locomotion itself comes with the body's own steps. Main thread.
/// </summary>
public sealed class BaseCharacter : Behaviour
{
    /// <summary>The character record the body was built from.</summary>
    public CharacterData_v2? data;

    /// <summary>The body's ground speed, shown by the movement sound and the copies' animators.</summary>
    public float speed;

    /// <summary>The body asks to crouch (its own input step sets it).</summary>
    public bool RequestsCrouch { get; set; }

    /// <summary>The body's motion flag that animation events set.</summary>
    public bool Flag { get; set; }

    /// <summary>The model's animator, or null.</summary>
    public Animator? Animator => animator ??= GetComponent<Animator>();

    private Animator? animator;

    /// <summary>The clip the body was last cross-faded to, or null.</summary>
    public string? LastClip { get; private set; }

    /// <summary>How many cross-fades the body was asked for.</summary>
    public int CrossFades { get; private set; }

    /// <summary>Cross-fades the body's animator to a clip in fixed time.</summary>
    public void CrossFade(string clip, float fade, int layer)
    {
        if (string.IsNullOrEmpty(clip) || !float.IsFinite(fade))
        {
            return;
        }

        LastClip = clip;
        CrossFades++;
        if (Animator is { } a && a.LayerCount > layer)
        {
            a.CrossFadeInFixedTime(clip, fade, layer);
        }
    }

    /// <summary>The timed motion clip being played, or null.</summary>
    public MotionData? motion;

    /// <summary>Seconds the current motion clip has played.</summary>
    public float motionTimer;

    /// <summary>Seconds the current motion clip lasts.</summary>
    public float motionLength;

    /// <summary>Starts a timed motion clip; the body's state machine plays it while its "motion" flag is up.</summary>
    public void StartMotion(MotionData clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        motion = clip;
        motionTimer = 0f;
        motionLength = clip.duration;
        GetComponent<Morik.StateMachine.StateMachineDirector>()?.SetPublicBool("motion", true);
    }

    /// <summary>Forgets where the body was looking, so the head does not swing back after a jump of the camera.</summary>
    public void ResetLook()
    {
    }
}
