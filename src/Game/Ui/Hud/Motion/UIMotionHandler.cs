using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Catalog;
using Game.Data.Economy;
using Game.Ui.Framework;

namespace Game.Ui.Hud.Motion;

/// <summary>
/// The motion window: the motions as tiles, unlocked first, locked ones behind a divider; a selected tile shows its
/// energy cost and the run button, which asks the server and then plays the motion on the local character. The HUD's
/// motion button opens it and fills while a motion plays. One per host. Main thread.
/// </summary>
public sealed class UIMotionHandler : UIWindowBase
{
    /// <summary>Name of each tile made from the sample.</summary>
    public const string TileName = "#";

    public UiText? energyText;
    public Button? runButton;
    public UIMotionItem? itemSample;
    public Transform? itemContainer;
    public Transform? lockedContainer;
    public GameObject? lockedDivider;
    public Image? motionButtonFillImage;
    public AudioClip? motionSfx;

    private readonly List<GameObject> doomed = new();
    private Action<UIMotionItem>? onSelect;
    private Action<string?>? onReply;
    private HudCharacter local;
    private bool playIntros;

    public static UIMotionHandler? Instance => HostSingleton<UIMotionHandler>.Live();

    public UIMotionItem? Selected { get; private set; }

    /// <summary>Tiles made by the last build, in order (for the intro cascade and tests).</summary>
    public List<UIMotionItem> Tiles { get; } = new();

    /// <summary>Offered in the list: the catalog in force knows it (every motion while there is no catalog).</summary>
    public static bool IsListed(MotionData motion) =>
        CatalogStore.Catalog?.motion?.motions is not { } known || known.Exists(e => e.name == motion.name);

    /// <summary>Playable by this player: unlocked, its level reached and its character's requirement met.</summary>
    public static bool IsUnlocked(MotionData motion) =>
        motion.IsUnlock && PlayerEconomy.Level >= motion.requiredLevel && motion.RequirementMet;

    /// <summary>The intro delay of the tile made <paramref name="index"/>-th in a build: a cascade capped at 16 steps.</summary>
    public static float IntroDelay(int index) => 0.18f + 0.04f * Math.Min(index, 16);

    public override void Open()
    {
        base.Open();
        Selected = null;
        playIntros = true;
        BuildList();
    }

    /// <summary>The HUD's motion button: opens the window unless the character is busy with a motion.</summary>
    public void ClickMotionButton()
    {
        if (local.Local() is { PlayingMotion: false })
        {
            Open();
        }
    }

    /// <summary>The run button.</summary>
    public void RunAnimation()
    {
        if (Selected?.Motion is not { } motion || PlayerEconomy.Energy < motion.energy)
        {
            return;
        }
        if (runButton is not null)
        {
            runButton.Interactable = false;
        }
        onReply ??= OnReply;
        HudRequests.PlayMotion(motion.animationName, onReply);
    }

    public void BuildList()
    {
        DestroyTiles(itemContainer);
        DestroyTiles(lockedContainer);
        Tiles.Clear();
        var lockedCount = 0;
        if (itemSample is not null && itemContainer is not null && ShareResource.IfPresent is { } shared)
        {
            onSelect ??= OnSelected;
            var index = 0;
            foreach (var motion in shared.motions)
            {
                if (motion is null || !IsListed(motion))
                {
                    continue;
                }
                var unlocked = IsUnlocked(motion);
                var container = unlocked || lockedContainer is null ? itemContainer : lockedContainer;
                if (!unlocked && lockedContainer is not null)
                {
                    lockedCount++;
                }
                var tile = GameObject.Instantiate(itemSample, container);
                tile.GameObject.Name = TileName;
                tile.GameObject.SetActive(true);
                tile.Setup(motion, onSelect);
                Tiles.Add(tile);
                if (playIntros && tile.intro is { } intro)
                {
                    intro.Play(IntroDelay(index), null);
                }
                index++;
            }
        }
        playIntros = false;
        lockedDivider?.SetActive(lockedCount > 0);
        RefreshSelection();
    }

    protected override void Awake()
    {
        HostSingleton<UIMotionHandler>.Claim(this);
        itemSample?.GameObject.SetActive(false);
    }

    protected override void OnStart()
    {
        itemSample?.GameObject.SetActive(false);
        runButton?.OnClick.AddListener(RunAnimation);
    }

    protected override void Update()
    {
        // The HUD's motion button fills back while a motion plays.
        if (motionButtonFillImage is null || local.Local() is not { } hud)
        {
            return;
        }
        var amount = hud.PlayingMotion ? 1f - hud.MotionProgress : 0f;
        if (motionButtonFillImage.FillAmount != amount)
        {
            motionButtonFillImage.FillAmount = amount;
        }
    }

    protected override void OnDestroy() => HostSingleton<UIMotionHandler>.Release(this);

    private void OnSelected(UIMotionItem tile)
    {
        Selected = tile;
        RefreshSelection();
    }

    private void RefreshSelection()
    {
        runButton?.GameObject.SetActive(Selected is not null);
        if (Selected?.Motion is { } motion && energyText is not null)
        {
            energyText.Text = HudNumbers.Of(motion.energy);
        }
    }

    private void OnReply(string? reply)
    {
        if (runButton is not null)
        {
            runButton.Interactable = true;
        }
        if (!HudRequests.Succeeded(reply))
        {
            return;
        }
        if (Selected?.Motion is { } motion)
        {
            local.Local()?.PlayMotion(motion);
        }
        AudioManager.Existing?.PlayClip(motionSfx, 1f);
        Close();
    }

    private void DestroyTiles(Transform? container)
    {
        if (container is null)
        {
            return;
        }
        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i);
            if (child.GameObject.Name == TileName)
            {
                doomed.Add(child.GameObject);
            }
        }
        foreach (var tile in doomed)
        {
            // Out of the container at once, so the new build's order is not mixed with tiles that go at the frame's end.
            tile.Transform.SetParent(null, worldPositionStays: false);
            tile.SetActive(false);
            GameObject.Destroy(tile);
        }
        doomed.Clear();
    }
}
