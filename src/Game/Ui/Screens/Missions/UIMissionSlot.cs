/*
 * Draws one mission and animates its progress bar. Bind can be called again with fresh data: it
 * redraws texts, icons, rewards and buttons, and stores the bar's share in fillTarget. PlayIntro
 * empties the bar and runs the entrance; IntroDone then starts the fill, which Update carries up
 * to fillTarget over FillSeconds. While introPending or filling is set, those steps own the bar
 * and Bind leaves it alone. Disabling the row ends both and puts the bar at its target.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core.Shared;
using Game.Story;
using Game.Story.Missions;

namespace Game.Ui.Screens.Missions;

/// <summary>The icon of one mission kind.</summary>
public sealed class KindIcon
{
    public string kind = string.Empty;
    public Sprite? icon;
}

/// <summary>
/// One row of the mission list: icon, title, progress bar and text, rewards, and the claim and locate buttons. The
/// title comes from the server and is drawn as plain text. Main thread.
/// </summary>
public sealed class UIMissionSlot : Behaviour
{
    public const float FillSeconds = 0.5f;

    public Image? icon;
    public GameObject? characterBadge;
    public Image? characterIcon;
    public UiText? titleTxt;
    public Image? progressFill;
    public UiText? progressTxt;
    public GameObject? coinBox;
    public GameObject? gemBox;
    public GameObject? xpBox;
    public GameObject? starBox;
    public GameObject? passBox;
    public UiText? coinTxt;
    public UiText? gemTxt;
    public UiText? xpTxt;
    public UiText? starTxt;
    public UiText? passTxt;
    public Button? claimButton;
    public Button? locateButton;
    public GameObject? claimedMark;
    public GameObject? doneGlow;
    public List<KindIcon> kindIcons = new();
    public Sprite? defaultIcon;
    public UIIntroAnimator? intro;

    private float fillTarget;
    private bool introPending;
    private bool filling;
    private float fillStart;
    private Action<UIMissionSlot>? onClaim;
    private Action<UIMissionSlot>? onLocate;
    private bool wired;

    /// <summary>The mission the row shows.</summary>
    public MissionRecord? Mission { get; private set; }

    public float FillTarget => fillTarget;

    public bool IntroPending => introPending;

    /// <summary>Shows <paramref name="m"/> of <paramref name="board"/>; the buttons call back with this row.</summary>
    public void Bind(MissionRecord m, MissionBoard? board, Action<UIMissionSlot>? onClaim, Action<UIMissionSlot>? onLocate)
    {
        Mission = m;
        this.onClaim = onClaim;
        this.onLocate = onLocate;
        Wire();
        if (titleTxt is not null)
        {
            // A mission's text is the server's: never read as markup.
            titleTxt.RichText = false;
            titleTxt.Text = m.DisplayTitle;
        }
        // A count below 1 is taken as 1, which also keeps the division below from zero. Progress 7
        // of 5 shows as 5/5 and a full bar.
        var target = Math.Max(1, m.count);
        var progress = Math.Clamp(m.progress, 0, target);
        if (progressTxt is not null)
        {
            // Only a unit of 60 is written as a clock: 90 of 300 reads 1:30 / 5:00.
            progressTxt.Text = m.unit == 60 ? FormatClock(progress) + " / " + FormatClock(target) : progress + "/" + target;
        }
        fillTarget = (float)progress / target;
        // During the entrance or the fill only the target changes; Update reads it each frame and
        // ends there.
        if (!introPending && !filling)
        {
            SetFill(fillTarget);
        }
        Reward(coinBox, coinTxt, m.coins);
        Reward(gemBox, gemTxt, m.gems);
        Reward(xpBox, xpTxt, m.xp);
        Reward(starBox, starTxt, m.stars);
        Reward(passBox, passTxt, m.passPoints);
        var main = ResolveIcon(m);
        if (icon is not null)
        {
            icon.Sprite = main;
            Show(icon.GameObject, main is not null);
        }
        var face = CharacterIcon(m.character);
        // The badge would repeat the main icon when ResolveIcon itself fell back to the character,
        // so it is hidden then.
        Show(characterBadge, face is not null && !ReferenceEquals(face, main));
        if (characterIcon is not null && face is not null)
        {
            characterIcon.Sprite = face;
        }
        Show(claimButton?.GameObject, m is { done: true, claimed: false });
        Show(doneGlow, m is { done: true, claimed: false });
        Show(claimedMark, m.claimed);
        Show(locateButton?.GameObject, !m.done && MissionPlaceFinder.CanLocate(m.kind));
    }

    /// <summary>The row's entrance after <paramref name="delay"/> seconds, then its bar fills from empty.</summary>
    public void PlayIntro(float delay)
    {
        // A fill still running from an earlier intro is stopped first, or Update would raise the
        // emptied bar during the entrance.
        filling = false;
        introPending = true;
        SetFill(0);
        if (intro is null)
        {
            IntroDone();
            return;
        }
        intro.Play(delay, IntroDone);
    }

    /// <summary>"m:ss" of <paramref name="seconds"/>.</summary>
    public static string FormatClock(int seconds) => (seconds / 60) + ":" + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The mission's icon: its resource, its kind's, its vehicle's, its character's, else the default.</summary>
    public Sprite? ResolveIcon(MissionRecord m)
    {
        var shared = ShareResource.IfPresent;
        // Each step needs an actual sprite, so a name that is found but has no icon falls through
        // to the next one.
        if (!string.IsNullOrEmpty(m.icon) && shared?.AllResources.Find(r => r.name == m.icon)?.icon is { } resource)
        {
            return resource;
        }
        foreach (var k in kindIcons)
        {
            if (k.kind == m.kind && k.icon is not null)
            {
                return k.icon;
            }
        }
        // A target with '>' in it is not looked up as a vehicle.
        if (!string.IsNullOrEmpty(m.target) && !m.target.Contains('>', StringComparison.Ordinal) && shared?.GetVehicle(m.target)?.icon is { } vehicle)
        {
            return vehicle;
        }
        return CharacterIcon(m.character) ?? defaultIcon;
    }

    protected override void Update()
    {
        if (!filling)
        {
            return;
        }
        // At 0.25 seconds t is 0.5. From 1 on the exact target is written, so the bar's end does
        // not depend on the easing.
        var t = (Time.UnscaledTime - fillStart) / FillSeconds;
        if (t >= 1)
        {
            filling = false;
            SetFill(fillTarget);
            return;
        }
        SetFill(fillTarget * MissionEasing.FillEaseOut(Math.Clamp(t, 0, 1)));
    }

    protected override void OnDisable()
    {
        // Update stops while the row is disabled, so the bar is finished here and a later Bind can
        // set it directly again.
        filling = false;
        introPending = false;
        SetFill(fillTarget);
    }

    private void IntroDone()
    {
        introPending = false;
        // The entrance can end on a row that is inactive; no Update would run the fill there, so
        // the bar jumps to its target.
        if (IsActiveAndEnabled)
        {
            filling = true;
            fillStart = Time.UnscaledTime;
        }
        else
        {
            SetFill(fillTarget);
        }
    }

    private void Wire()
    {
        // The listeners are added once for the life of the row and read the callback fields when
        // pressed, so binding again changes who is called without stacking a second call per
        // click.
        if (wired)
        {
            return;
        }
        wired = true;
        claimButton?.OnClick.AddListener(() => onClaim?.Invoke(this));
        locateButton?.OnClick.AddListener(() => onLocate?.Invoke(this));
    }

    private void SetFill(float value)
    {
        if (progressFill is not null)
        {
            progressFill.FillAmount = value;
        }
    }

    private static Sprite? CharacterIcon(string? name) =>
        string.IsNullOrEmpty(name) ? null : ShareResource.IfPresent?.GetCharacter(name)?.icon;

    private static void Reward(GameObject? box, UiText? text, int amount)
    {
        // Zero or less hides the box and leaves its old text.
        Show(box, amount > 0);
        if (amount > 0 && text is not null)
        {
            text.Text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
