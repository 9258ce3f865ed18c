using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Ui;
using Game.Core;

namespace Game.Story;

/// <summary>
/// Plays one state of the element's UI animator once, after a delay of real time, with an optional random sound and
/// a callback when done. Until then the animator stays off, so the element keeps its authored pose. An element that
/// is switched off mid-way shows its end pose when it comes back (its callback is dropped); a play asked while the
/// element is off waits for it to come on. Main thread.
/// </summary>
public sealed class UIIntroAnimator : Behaviour
{
    /// <summary>The state played.</summary>
    public string state = "In";

    /// <summary>One of these (when it is a clip) plays as the element starts to move.</summary>
    public List<AudioClip?> sounds = new();

    public float soundVolume = 1f;

    private UiAnimator? animator;
    private Coroutine? running;
    private bool pending;
    private float pendingDelay;
    private Action? pendingDone;

    /// <summary>A step was cut off by the element going off; the end pose is due when it comes on.</summary>
    public bool Interrupted { get; private set; }

    public bool Playing => running is not null;

    /// <summary>Plays the state after <paramref name="delay"/> seconds; <paramref name="onDone"/> (may be null) runs at its end.</summary>
    public void Play(float delay, Action? onDone)
    {
        if (!IsActiveAndEnabled)
        {
            pending = true;
            pendingDelay = delay;
            pendingDone = onDone;
            return;
        }
        pending = false;
        pendingDone = null;
        if (running is not null)
        {
            StopCoroutine(running);
            running = null;
        }
        if (animator is not { } a)
        {
            onDone?.Invoke();
            return;
        }
        a.Enabled = true;
        a.Speed = 0f;
        a.Play(state, 0f);
        a.Evaluate(0f);
        running = StartCoroutine(Step(delay, onDone));
    }

    /// <summary>Jumps to the end pose and leaves the animator off.</summary>
    public void Finish()
    {
        if (animator is not { } a)
        {
            return;
        }
        a.Speed = 1f;
        a.Play(state, 1f);
        a.Evaluate(0f);
        a.Enabled = false;
    }

    protected override void Awake()
    {
        animator = GetComponent<UiAnimator>();
        if (animator is not null)
        {
            animator.UseUnscaledTime = true;
            animator.Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        if (Interrupted)
        {
            Interrupted = false;
            Finish();
            return;
        }
        if (pending)
        {
            var (delay, done) = (pendingDelay, pendingDone);
            Play(delay, done);
        }
    }

    protected override void OnDisable()
    {
        if (running is not null)
        {
            StopCoroutine(running);
            running = null;
            Interrupted = true;
        }
    }

    private IEnumerator Step(float delay, Action? onDone)
    {
        if (delay > 0)
        {
            yield return new WaitForSecondsRealtime(delay);
        }
        var a = animator!;
        a.Speed = 1f;
        if (sounds.Count > 0 && sounds[System.Random.Shared.Next(sounds.Count)] is { } clip)
        {
            AudioManager.Existing?.PlayClip(clip, soundVolume);
        }
        // The state's length in real seconds: the animator runs on real time, so it has played when it reaches its end.
        while (EngineObject.IsAlive(a) && a.CurrentStateName == state && a.NormalizedTime < 1f)
        {
            yield return null;
        }
        Finish();
        running = null;
        onDone?.Invoke();
    }
}
