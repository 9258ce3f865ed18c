/*
 * Keeps a scrolling list in step with the board held by MissionService. Open asks for a fetch and
 * draws the board at hand; after that BoardChanged calls Refresh for as long as the component is
 * enabled, and a claim relies on that event to show its result. Refresh copies the board's
 * missions into one list, grows and binds the pool of rows, updates the bonus, lays out, then
 * starts intros by comparing the new missions with the keys saved by the refresh before. The
 * bobbing arrow and the eased scroll run in Update on unscaled time.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Story;
using Game.Story.Missions;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Screens.Store;

namespace Game.Ui.Screens.Missions;

/// <summary>
/// The mission list: one row per mission of the board with claim and locate, the reset timer and button, and the
/// bonus chest that opens once every mission is claimed. It follows the service's board while it is enabled; rows
/// are made from a template as needed and kept. Main thread.
/// </summary>
public sealed class UIMissionPopup : UIPopupBase
{
    /// <summary>The screen that opens a won chest, by the HUD's screen names (argument: the chest key).</summary>
    public const string ChestScreen = "chestopen";

    public RectTransform? content;
    public UIMissionSlot? slotSource;
    public GameObject? loading;
    public GameObject? emptyState;
    public UITimer? resetTimer;
    public Button? resetButton;
    public Image? bonusChestIcon;
    public Image? bonusFill;
    public UiText? bonusProgressTxt;
    public Button? bonusButton;
    public GameObject? bonusReadyGlow;
    public GameObject? bonusClaimedMark;
    public GameObject? bonusPassBox;
    public UiText? bonusPassTxt;
    public ScrollRect? scroll;
    public Button? moreButton;
    public RectTransform? moreIcon;
    public UIIntroAnimator? bonusIntro;
    public AudioClip? openSound;
    public AudioClip? claimSound;
    public AudioClip? resetSound;

    private readonly List<UIMissionSlot> slots = new();
    /// <summary>
    /// The keys drawn by the last refresh, by row position. PlayIntros compares them with the new
    /// list, so they are rewritten only after it has run.
    /// </summary>
    private readonly List<string> shownKeys = new();
    private readonly List<MissionRecord> list = new();
    /// <summary>
    /// Asks the next refresh that has a board to play every intro. A refresh without a board
    /// returns before using it up, so the request waits for the fetched board.
    /// </summary>
    private bool playIntroOnRefresh;
    private MissionBoard? timerBoard;
    private Action? refresh;
    private Action<UIMissionSlot>? claim;
    private Action<UIMissionSlot>? locate;
    private bool scrolling;
    private float scrollFrom;
    private float scrollTo;
    private float scrollStart;

    public static UIMissionPopup? Instance => HostSingleton<UIMissionPopup>.Live();

    /// <summary>The rows made so far (the first ones active).</summary>
    public IReadOnlyList<UIMissionSlot> Rows => slots;

    /// <summary>How many row intros the last refresh started.</summary>
    public int IntrosPlayed { get; private set; }

    public override void Open()
    {
        PlaySound(openSound);
        playIntroOnRefresh = true;
        base.Open();
        if (MissionService.CurrentBoard is null && loading is not null)
        {
            loading.SetActive(true);
        }
        // The reply can come after the popup's objects are gone, so the callback checks that the
        // indicator is still alive before touching it.
        MissionService.FetchMissions(_ =>
        {
            if (loading is not null && EngineObject.IsAlive(loading))
            {
                loading.SetActive(false);
            }
        });
        Refresh();
    }

    /// <summary>Shows the current board: rows, timer, reset, bonus; plays the intros of new rows.</summary>
    public void Refresh()
    {
        IntrosPlayed = 0;
        var board = MissionService.CurrentBoard;
        if (board is null)
        {
            // No board means not loaded yet, which is not the same as an empty list, so the empty
            // state stays hidden.
            Show(emptyState, false);
            return;
        }
        Show(loading, false);
        Show(resetButton?.GameObject, board.enabled && board.resetGemPrice > 0);
        list.Clear();
        if (board.enabled)
        {
            foreach (var m in board.slots)
            {
                // Null entries are dropped, so a row's index can differ from the place in the
                // board's slots; a claim therefore sends the mission's own slot.
                if (m is not null)
                {
                    list.Add(m);
                }
            }
        }
        Show(emptyState, list.Count == 0);
        // The countdown restarts only for a new board object. A second refresh of the same one,
        // say 100 seconds into nextResetSeconds = 600, would otherwise put the timer back to 600.
        // A negative value counts as 0.
        if (!ReferenceEquals(board, timerBoard))
        {
            timerBoard = board;
            resetTimer?.StartCountdown(TimeSpan.FromSeconds(Math.Max(0, board.nextResetSeconds)));
        }
        while (slotSource is not null && content is not null && slots.Count < list.Count)
        {
            var row = GameObject.Instantiate(slotSource.GameObject, content.Transform).GetComponent<UIMissionSlot>()!;
            slots.Add(row);
        }
        claim ??= OnClaim;
        locate ??= OnLocate;
        // Surplus rows are hidden and kept: with 5 rows made and 3 missions, rows 0 to 2 are bound
        // and 3 and 4 go inactive.
        for (var i = 0; i < slots.Count; i++)
        {
            var active = i < list.Count;
            Show(slots[i].GameObject, active);
            if (active)
            {
                slots[i].Bind(list[i], board, claim, locate);
            }
        }
        RefreshBonus(board, list);
        if (content is not null)
        {
            // The layout is forced now because UpdateMoreButton reads the content's height next
            // and would otherwise judge by the old one.
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }
        UpdateMoreButton();
        PlayIntros();
        shownKeys.Clear();
        foreach (var m in list)
        {
            // Progress and claimed state are not part of the key, so a mission that only advances
            // does not play its intro again. Name a, kind b, no target and count 3 give a|b||3.
            shownKeys.Add(MissionKey(m));
        }
    }

    /// <summary>What tells one mission from another across refreshes: its name, kind and target, and its count.</summary>
    public static string MissionKey(MissionRecord m) => string.Join('|', m.name ?? string.Empty, m.kind ?? string.Empty, m.target ?? string.Empty, m.count);

    public void OnClaim(UIMissionSlot row)
    {
        if (row.Mission is not { } mission)
        {
            return;
        }
        // Success only plays a sound here; the row itself changes when a BoardChanged refresh
        // binds the mission again.
        MissionService.ClaimMission(mission.slot, reply =>
        {
            if (!string.IsNullOrEmpty(reply.error))
            {
                Log.Warning("Mission claim refused: " + reply.error);
                return;
            }
            PlaySound(claimSound);
        });
    }

    public void OnReset()
    {
        if (MissionService.CurrentBoard is not { } board)
        {
            return;
        }
        // Nothing is sent until the gem popup runs this action. On success the intro flag must be
        // set before Refresh, which consumes it.
        var confirm = () => MissionService.ResetMissions(reply =>
        {
            if (!string.IsNullOrEmpty(reply.error))
            {
                UIToast.ShowToast(Localize(reply.error));
                return;
            }
            playIntroOnRefresh = true;
            PlaySound(resetSound);
            Refresh();
        });
        if (UIGem_popup.Instance is { } gems)
        {
            gems.Show(board.resetGemPrice, Localize("mission_reset_title"), Localize("mission_reset_desc"), confirm, null);
        }
        else
        {
            Log.Warning("[Missions] no gem confirmation in this scene; the reset is not asked for");
        }
    }

    public void OnBonus()
    {
        MissionService.ClaimMissionBonus(reply =>
        {
            if (!string.IsNullOrEmpty(reply.error))
            {
                Log.Warning("Mission bonus refused: " + reply.error);
                return;
            }
            if (reply.chest is { } chest)
            {
                HudScreens.Open(ChestScreen, chest.chest);
            }
        });
    }

    public void OnLocate(UIMissionSlot row)
    {
        var from = WorldManager.Instance?.LocalCharacter is { IsDestroyed: false } me ? me.Position : Vector3.Zero;
        if (MissionPlaceFinder.Find(row.Mission, from) is not { } place)
        {
            UIToast.ShowToast(Localize("mission_locate_none"));
            return;
        }
        Close();
        MissionGuide.Guide(place);
        UIToast.ShowToast(Localize("mission_located"));
    }

    /// <summary>The "more below" arrow shows while the list is taller than its view and not scrolled to the end.</summary>
    public void UpdateMoreButton()
    {
        if (moreButton is null)
        {
            return;
        }
        // The position runs from 1 at the top to 0 at the end; the 0.01 margin hides the arrow
        // when rounding stops the list just short of 0.
        var want = Scrollable() && scroll!.VerticalNormalizedPosition > 0.01f;
        Show(moreButton.GameObject, want);
    }

    /// <summary>Scrolls the list down by most of a view.</summary>
    public void ScrollMore()
    {
        if (!Scrollable())
        {
            return;
        }
        var view = scroll!.ViewRect.Rect.Height;
        var height = content!.Rect.Height;
        scrollFrom = scroll.VerticalNormalizedPosition;
        // The step is a share of the content's height, held at the end: a view of 500 in content
        // of 2000 gives 0.8 * 500 / 2000 = 0.2, so from 1 to 0.8.
        scrollTo = Math.Max(0, scrollFrom - (0.8f * view / height));
        scrollStart = Time.UnscaledTime;
        scrolling = true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        HostSingleton<UIMissionPopup>.Claim(this);
        closeButton?.OnClick.AddListener(Close);
        bonusButton?.OnClick.AddListener(OnBonus);
        resetButton?.OnClick.AddListener(OnReset);
        if (resetTimer is not null)
        {
            resetTimer.Finished += OnTimerDone;
        }
        moreButton?.OnClick.AddListener(ScrollMore);
        scroll?.OnValueChanged.AddListener(_ => UpdateMoreButton());
        Show(moreButton?.GameObject, false);
    }

    protected override void OnEnable()
    {
        refresh ??= Refresh;
        MissionService.BoardChanged += refresh;
    }

    /// <summary>
    /// Board changes are not followed while disabled; Open draws the current board itself.
    /// </summary>
    protected override void OnDisable() => MissionService.BoardChanged -= refresh;

    protected override void OnDestroy() => HostSingleton<UIMissionPopup>.Release(this);

    protected override void Update()
    {
        if (moreButton is { } more && more.GameObject.ActiveSelf && moreIcon is not null)
        {
            moreIcon.AnchoredPosition = new Vector2(0, 5 * MathF.Sin(4 * Time.UnscaledTime));
        }
        if (scrolling && scroll is not null)
        {
            // Progress over 0.35 seconds: 0.07 seconds in, u is 0.2. The frame that reaches 1
            // still writes the position before the flag drops.
            var u = Math.Clamp((Time.UnscaledTime - scrollStart) / 0.35f, 0, 1);
            scroll.VerticalNormalizedPosition = scrollFrom + ((scrollTo - scrollFrom) * MissionEasing.CubicOut(u));
            scrolling = u < 1;
        }
    }

    /// <summary>The board renews when its timer ends: the new one is fetched.</summary>
    private void OnTimerDone() => MissionService.FetchMissions();

    private void RefreshBonus(MissionBoard board, List<MissionRecord> missions)
    {
        var claimed = 0;
        foreach (var m in missions)
        {
            if (m.claimed)
            {
                claimed++;
            }
        }
        if (bonusProgressTxt is not null)
        {
            bonusProgressTxt.Text = claimed + "/" + missions.Count;
        }
        if (bonusFill is not null)
        {
            // At least 1 in the divisor keeps an empty list at 0 instead of 0 / 0; 2 claimed of 5
            // fill 0.4.
            bonusFill.FillAmount = (float)claimed / Math.Max(1, missions.Count);
        }
        // Readiness is the board's word, not worked out from the count above.
        Show(bonusButton?.GameObject, board.bonusReady);
        Show(bonusReadyGlow, board.bonusReady);
        Show(bonusClaimedMark, board.bonusClaimed);
        var pass = board.passBoardPoints > 0 && !board.passBoardPaid;
        Show(bonusPassBox, pass);
        if (pass && bonusPassTxt is not null)
        {
            bonusPassTxt.Text = board.passBoardPoints.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (bonusChestIcon is not null && ShareResource.IfPresent?.chests.Find(c => c.name == board.bonusChest)?.icon is { } chestIcon)
        {
            bonusChestIcon.Sprite = chestIcon;
        }
    }

    private void PlayIntros()
    {
        var count = list.Count;
        if (playIntroOnRefresh)
        {
            playIntroOnRefresh = false;
            for (var i = 0; i < count; i++)
            {
                // With 3 missions the rows start at 0.18, 0.25 and 0.32 seconds and the bonus at
                // 0.39.
                slots[i].PlayIntro(0.18f + (0.07f * i));
                IntrosPlayed++;
            }
            bonusIntro?.Play(0.18f + (0.07f * count), null);
            return;
        }
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            // Compared place by place, so a mission that moves to another row counts as new.
            // Delays follow n, not i: if only rows 0 and 2 changed, they start at 0 and 0.07.
            if (i < shownKeys.Count && shownKeys[i] == MissionKey(list[i]))
            {
                continue;
            }
            slots[i].PlayIntro(0.07f * n);
            n++;
            IntrosPlayed++;
        }
        if (count > 0 && n == count)
        {
            bonusIntro?.Play(0.07f * n, null);
        }
    }

    /// <summary>
    /// The height check keeps a view that has no size yet out of the division.
    /// </summary>
    private bool Scrollable() =>
        scroll is not null && content is not null && scroll.ViewRect.Rect.Height > 0 && content.Rect.Height / scroll.ViewRect.Rect.Height > 1;

    private static string Localize(string key) => ShareResource.IfPresent is null ? key : ShareResource.Localize(key);

    private static void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioManager.Existing?.PlayClip(clip, 1f);
        }
    }

    private static void Show(GameObject? obj, bool on)
    {
        if (obj is not null && obj.ActiveSelf != on)
        {
            obj.SetActive(on);
        }
    }
}
