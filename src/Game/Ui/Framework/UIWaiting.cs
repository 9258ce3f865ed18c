using System.Collections;
using Engine;
using Engine.Core;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;

namespace Game.Ui.Framework;

/// <summary>
/// The full-screen overlay that covers the UI while the client waits for the server. Callers wrap a request's
/// callback (<see cref="WrapCallback{T}"/>); the overlay shows once a wait has lasted 0.25 s of game time, hides when
/// the last wait ends, and lets go of any one wait after 20 s of real time. The manual <see cref="ShowFor"/> hides
/// after real seconds too, so a paused game is never left covered. Not on the back stack. Main thread.
/// </summary>
public sealed class UIWaiting : Behaviour
{
    public const float RevealDelay = 0.25f;
    public const float WaitTimeout = 20f;
    public const string StatusKey = "waiting";

    private static readonly Action Nothing = static () => { };

    private Coroutine? reveal;
    private Coroutine? hide;
    private int pendingCount;
    private bool revealed;

    /// <summary>The overlay's own object, shown and hidden as a whole.</summary>
    public GameObject? root;

    public LUIText? statusTitle;

    public static UIWaiting? Instance => HostSingleton<UIWaiting>.Live();

    public int PendingCount => pendingCount;

    public bool Revealed => revealed;

    public bool Shown => root is not null && root.ActiveSelf;

    /// <summary>Begins one wait; the returned action ends it (only the first call counts).</summary>
    public static Action BeginWait() => Instance is { } overlay ? overlay.StartWait() : Nothing;

    /// <summary>The callback with a wait around it: the wait ends as the callback is called, before it runs.</summary>
    public static Action<T> WrapCallback<T>(Action<T> callback)
    {
        if (Instance is null)
        {
            return callback;
        }
        var end = BeginWait();
        return value =>
        {
            end();
            callback?.Invoke(value);
        };
    }

    /// <summary>Begins a wait on this overlay; the returned action ends it (a second call of it does nothing).</summary>
    public Action Show() => StartWait();

    /// <summary>
    /// The Back key's question for the waiting overlay: while it shows, a screen with a request in flight stays, so
    /// it is not closed behind "please wait" and its answer does not land on a screen that is gone.
    /// </summary>
    public static bool BlocksBack() => Instance is { Shown: true };

    /// <summary>Some wait begun here has not ended yet.</summary>
    public bool IsShown => pendingCount > 0;

    public void ShowNow()
    {
        CancelHide();
        revealed = false;
        root?.SetActive(true);
    }

    /// <summary>Shows now with <paramref name="status"/> (the localized "waiting" when empty) and hides after <paramref name="seconds"/> of real time.</summary>
    public void ShowFor(float seconds, string? status)
    {
        ShowNow();
        if (!string.IsNullOrEmpty(status))
        {
            UiTexts.SetPlain(statusTitle, status);
        }
        else
        {
            SetWaitingText();
        }
        hide = StartCoroutine(HideAfter(float.IsFinite(seconds) ? seconds : 0));
    }

    public void Hide()
    {
        CancelHide();
        if (pendingCount > 0)
        {
            revealed = true;
            SetWaitingText();
            return;
        }
        revealed = false;
        root?.SetActive(false);
    }

    protected override void Awake()
    {
        if (!HostSingleton<UIWaiting>.Claim(this))
        {
            Engine.Diagnostics.Log.Warning("[UIWaiting] a second waiting overlay stays unused: " + GameObject.Name);
        }
    }

    protected override void OnDestroy() => HostSingleton<UIWaiting>.Release(this);

    private Action StartWait()
    {
        var handle = new WaitHandle(this);
        pendingCount++;
        if (!Shown && reveal is null)
        {
            reveal = StartCoroutine(RevealAfter());
        }
        handle.Timeout = StartCoroutine(TimeOut(handle));
        return handle.End;
    }

    private void FinishOne()
    {
        if (pendingCount == 0)
        {
            return;
        }
        pendingCount--;
        if (pendingCount != 0)
        {
            return;
        }
        if (reveal is not null)
        {
            StopCoroutine(reveal);
            reveal = null;
        }
        if (revealed)
        {
            revealed = false;
            root?.SetActive(false);
        }
    }

    private IEnumerator RevealAfter()
    {
        yield return new WaitForSeconds(RevealDelay);
        reveal = null;
        if (pendingCount == 0 || Shown)
        {
            yield break;
        }
        revealed = true;
        root?.SetActive(true);
        SetWaitingText();
    }

    private IEnumerator TimeOut(WaitHandle handle)
    {
        yield return new WaitForSecondsRealtime(WaitTimeout);
        handle.Timeout = null;
        handle.End();
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        hide = null;
        Hide();
    }

    private void CancelHide()
    {
        if (hide is not null)
        {
            StopCoroutine(hide);
            hide = null;
        }
    }

    private void SetWaitingText() => UiTexts.SetPlain(statusTitle, ShareResource.Localize(StatusKey));

    private sealed class WaitHandle(UIWaiting overlay)
    {
        private bool ended;

        /// <summary>The wait's 20-second watch; stopped when the wait ends first, so a busy screen keeps no idle ones.</summary>
        public Coroutine? Timeout;

        public void End()
        {
            if (ended)
            {
                return;
            }
            ended = true;
            if (!EngineObject.IsAlive(overlay))
            {
                return;
            }
            if (Timeout is not null)
            {
                overlay.StopCoroutine(Timeout);
                Timeout = null;
            }
            overlay.FinishOne();
        }
    }
}
