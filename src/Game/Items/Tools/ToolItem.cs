using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Game.Character;

namespace Game.Items.Tools;

/// <summary>
/// The held item of a tool: its own small animator takes it out and puts it away, and a concrete tool supplies its
/// play through <see cref="CreatePlayMode"/> and its sound through <see cref="RouteAudio"/>. Main thread.
/// </summary>
public class ToolItem : CharacterEquippableItem
{
    public const string TakeOutState = "take_out";
    public const string PutInState = "put_in";

    /// <summary>
    /// Putting away counts as done this long after it began even when the animator never reaches the end of
    /// "put_in" (no such state, a stalled clip), so the next tool always comes out.
    /// </summary>
    public const float PutInDeadline = 1.5f;

    public Animator? animator;
    public ToolData? data;
    public bool puttingIn;
    public string layoutOverride = string.Empty;

    private double putInStarted;

    /// <summary>The clock putting away is timed by; the game's time unless a test gives another.</summary>
    public Func<double> Clock { get; set; } = static () => Time.TimeAsDouble;

    /// <summary>The layout shown while the tool is in hand: the override when set, else the data's; empty without data.</summary>
    public string Layout => !string.IsNullOrEmpty(layoutOverride) ? layoutOverride : data?.layout ?? string.Empty;

    /// <summary>The tool's play, or null for a tool that is only held.</summary>
    public virtual ToolPlayMode? CreatePlayMode() => null;

    /// <summary>Hands the tool's sound to the output of <paramref name="source"/>; a tool without sound does nothing.</summary>
    public virtual void RouteAudio(AudioSource? source)
    {
    }

    public void TakeOut() => LiveAnimator()?.Play(TakeOutState, 0, 0f);

    public virtual void PutIn()
    {
        puttingIn = true;
        putInStarted = Clock();
        LiveAnimator()?.Play(PutInState, 0, 0f);
    }

    /// <summary>
    /// Putting away has ended: "put_in" has played to its end on layer 0, or there is no running animator to play
    /// it, or the deadline has passed.
    /// </summary>
    public bool IsPutInDone()
    {
        if (!puttingIn)
        {
            return false;
        }

        if (LiveAnimator() is not { } a || Clock() - putInStarted >= PutInDeadline)
        {
            return true;
        }

        var state = a.GetCurrentAnimatorStateInfo(0);
        return state.IsName(PutInState) && state.NormalizedTime >= 1f;
    }

    /// <summary>Gives <paramref name="to"/> the mixer group, 3-D and rolloff settings of <paramref name="from"/>.</summary>
    public static void CopyAudioSettings(AudioSource? from, AudioSource? to)
    {
        if (from is null || to is null || !EngineObject.IsAlive(from) || !EngineObject.IsAlive(to))
        {
            return;
        }

        to.OutputAudioMixerGroup = from.OutputAudioMixerGroup;
        to.SpatialBlend = from.SpatialBlend;
        to.Spread = from.Spread;
        to.MinDistance = from.MinDistance;
        to.MaxDistance = from.MaxDistance;
        to.RolloffMode = from.RolloffMode;
        if (from.RolloffMode == AudioRolloffMode.Custom)
        {
            to.CustomRolloffCurve = from.CustomRolloffCurve;
        }
    }

    private Animator? LiveAnimator() =>
        animator is not null && EngineObject.IsAlive(animator) && animator.Enabled && animator.GameObject.ActiveInHierarchy ? animator : null;
}
