using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Story;
using Game.Story.Missions;
using Game.Ui.Framework;
using Zyvel.Core;

namespace Game.Ui.Screens.Missions;

/// <summary>
/// The HUD's mission button: opens the mission list, shows how many rewards wait, and plays a progress ring with a
/// bump and a sound when a mission advances. Hidden while there is no board, the board is off, or the tutorial runs.
/// Its animations run on real time. One per HUD. Main thread.
/// </summary>
public sealed class UIMissionButton : Behaviour
{
    public const int TrackedSlots = 8;

    /// <summary>Seconds before the progress sound may play again.</summary>
    public const float SoundGap = 4f;

    public const float AppearSeconds = 0.45f;
    public const float FillSeconds = 0.5f;
    public const float HoldSeconds = 0.35f;
    public const float LeaveSeconds = 0.3f;

    public GameObject? root;
    public Button? button;
    public UIBadgeCount? badge;
    public RectTransform? bumpTarget;
    public CanvasGroup? ring;
    public Image? ringFill;
    public AudioClip? progressSound;
    public float progressVolume = 0.6f;
    public AudioClip? doneSound;

    private readonly int[] lastProgress = [-1, -1, -1, -1, -1, -1, -1, -1];
    private float nextProgressSoundTime;
    private RectTransform? ringRect;
    private Vector2 ringRestPosition;
    private bool ringRunning;
    private float ringStart;
    private float ringFrom;
    private float ringTo;
    private Action? refresh;
    private Action<MissionRecord>? updated;
    private Action? refetch;

    public static UIMissionButton? Instance => HostSingleton<UIMissionButton>.Live();

    /// <summary>The slot whose ring plays, or -1.</summary>
    public int ringSlot { get; private set; } = -1;

    /// <summary>How many times the progress sound was asked for (whether or not a clip is set).</summary>
    public int ProgressSoundsPlayed { get; private set; }

    /// <summary>How many rings have started.</summary>
    public int RingsStarted { get; private set; }

    /// <summary>The ring's fill shown now.</summary>
    public float RingFillShown => ringFill?.FillAmount ?? 0;

    /// <summary>The last progress seen of <paramref name="slot"/>, -1 when unknown.</summary>
    public int LastProgress(int slot) => slot is >= 0 and < TrackedSlots ? lastProgress[slot] : -1;

    public void OpenMissionPopup() => UIMissionPopup.Instance?.Open();

    /// <summary>Shows or hides the button for the board and writes the waiting count; remembers every slot's progress.</summary>
    public void RefreshBadge()
    {
        var board = MissionService.CurrentBoard;
        var show = board is { enabled: true } && !TutorialRunning();
        if (root is not null && root.ActiveSelf != show)
        {
            root.SetActive(show);
        }
        badge?.SetCount(MissionService.ClaimableCount());
        if (board?.slots is not { } slots)
        {
            return;
        }
        foreach (var m in slots)
        {
            if (m is { slot: >= 0 and < TrackedSlots })
            {
                lastProgress[m.slot] = m.progress;
            }
        }
    }

    /// <summary>A pushed mission: a toast when it is done, else a ring when its progress grew.</summary>
    public void OnMissionUpdated(MissionRecord m)
    {
        if (m is null || m.slot is < 0 or >= TrackedSlots)
        {
            return;
        }
        var previous = lastProgress[m.slot];
        lastProgress[m.slot] = m.progress;
        if (m is { done: true, claimed: false })
        {
            UIToast.ShowToast(ShareResource.IfPresent is null ? m.DisplayTitle : ShareResource.Localize("mission_done_toast", m.DisplayTitle));
            PlaySound(doneSound, 1f);
            return;
        }
        if (previous < 0 || m.progress <= previous || m.count <= 0 || root is null || !root.ActiveInHierarchy)
        {
            return;
        }
        StartRing(m.slot, Math.Clamp((float)previous / m.count, 0, 1), Math.Clamp((float)m.progress / m.count, 0, 1));
        var now = Time.TimeSinceStart;
        if (now >= nextProgressSoundTime)
        {
            nextProgressSoundTime = now + SoundGap;
            ProgressSoundsPlayed++;
            PlaySound(progressSound, progressVolume);
        }
    }

    /// <summary>Stops the ring at once: hidden, the button at its size.</summary>
    public void StopRing()
    {
        ringRunning = false;
        ringSlot = -1;
        if (ring is not null)
        {
            ring.GameObject.SetActive(false);
        }
        if (bumpTarget is not null)
        {
            bumpTarget.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Moves the ring to real time <paramref name="now"/> (the frame does it; tests call it with their own clock).</summary>
    internal void StepRing(float now)
    {
        if (!ringRunning || ring is null || ringRect is null)
        {
            return;
        }
        var t = now - ringStart;
        if (t < AppearSeconds)
        {
            var a = Math.Clamp(t / 0.25f, 0, 1);
            ring.Alpha = a;
            ringRect.Transform.LocalScale = new Vector3(0.5f + (0.5f * MissionEasing.QuadOut(a)));
            if (bumpTarget is not null)
            {
                bumpTarget.Transform.LocalScale = new Vector3(MissionEasing.WobbleEase(t / AppearSeconds));
            }
            SetFill(ringFrom);
            return;
        }
        ring.Alpha = 1;
        ringRect.Transform.LocalScale = Vector3.One;
        if (bumpTarget is not null)
        {
            bumpTarget.Transform.LocalScale = Vector3.One;
        }
        t -= AppearSeconds;
        if (t < FillSeconds)
        {
            SetFill(ringFrom + ((ringTo - ringFrom) * MissionEasing.QuadOut(t / FillSeconds)));
            return;
        }
        SetFill(ringTo);
        t -= FillSeconds + HoldSeconds;
        if (t < 0)
        {
            return;
        }
        if (t < LeaveSeconds)
        {
            var u = t / LeaveSeconds;
            var e = MissionEasing.BackEaseIn(u);
            ring.Alpha = 1 - (u * u);
            ringRect.Transform.LocalScale = new Vector3(1 + ((0.35f - 1) * Math.Clamp(e, 0, 1)));
            // The ring lifts towards the top of the screen as it goes, as if it flew into the list.
            ringRect.AnchoredPosition = ringRestPosition + new Vector2(0, 90 * e);
            return;
        }
        ringRect.AnchoredPosition = ringRestPosition;
        StopRing();
    }

    protected override void Awake()
    {
        button?.OnClick.AddListener(OpenMissionPopup);
        if (ring is not null)
        {
            ringRect = ring.GetComponent<RectTransform>();
            ringRestPosition = ringRect?.AnchoredPosition ?? Vector2.Zero;
            ring.GameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        refresh ??= RefreshBadge;
        updated ??= OnMissionUpdated;
        refetch ??= static () => MissionService.FetchMissions();
        MissionService.BoardChanged += refresh;
        MissionService.MissionUpdated += updated;
        ServerHandler.SignedIn += refetch;
        MissionService.StartListening();
        HostSingleton<UIMissionButton>.Claim(this);
        RefreshBadge();
        // Signed in before the HUD came up: the sign-in signal has passed, so the board is asked for now.
        if (MissionService.CurrentBoard is null && ServerHandler.Current is { State: ConnectionState.Online })
        {
            MissionService.FetchMissions();
        }
    }

    protected override void OnDisable()
    {
        MissionService.BoardChanged -= refresh;
        MissionService.MissionUpdated -= updated;
        ServerHandler.SignedIn -= refetch;
        HostSingleton<UIMissionButton>.Release(this);
        StopRing();
    }

    protected override void Update() => StepRing(Time.UnscaledTime);

    private void StartRing(int slot, float from, float to)
    {
        if (ring is null)
        {
            return;
        }
        if (ringRect is null)
        {
            // The ring was set after the button woke (a scene made in code): its rest place is taken now.
            ringRect = ring.GetComponent<RectTransform>();
            ringRestPosition = ringRect?.AnchoredPosition ?? Vector2.Zero;
        }
        // A new ring for the same slot goes on from the fill shown now, so the ring never jumps back.
        if (ringRunning && ringSlot == slot)
        {
            from = RingFillShown;
        }
        StopRing();
        ringSlot = slot;
        ringRunning = true;
        ringStart = Time.UnscaledTime;
        ringFrom = from;
        ringTo = to;
        RingsStarted++;
        ring.GameObject.SetActive(true);
        if (ringRect is not null)
        {
            ringRect.AnchoredPosition = ringRestPosition;
        }
        SetFill(from);
        StepRing(ringStart);
    }

    private void SetFill(float value)
    {
        if (ringFill is not null)
        {
            ringFill.FillAmount = value;
        }
    }

    private static void PlaySound(AudioClip? clip, float volume)
    {
        if (clip is not null)
        {
            AudioManager.Existing?.PlayClip(clip, volume);
        }
    }

    /// <summary>The first tutorial still runs: the story manager's tutorial story exists and has not ended.</summary>
    private static bool TutorialRunning() => StoryManager.Instance is { TutorialRunning: true };
}
