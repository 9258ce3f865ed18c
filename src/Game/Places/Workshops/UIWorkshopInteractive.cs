using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Data;
using Game.Ui.Framework;

namespace Game.Places.Workshops;

/// <summary>
/// A workshop's page: the recipe list, the selected recipe's materials with their shortages, its energy and
/// product, the craft's progress, and the two ways to build (by the player, or by the place's worker). Main thread.
/// </summary>
public sealed class UIWorkshopInteractive : UIInteractionPageBase
{
    /// <summary>The name of the rows the page made, so filling again removes only those.</summary>
    public const string RowName = "#";

    public UIWorkshopCraftItem? craftItemSource;
    public GameObject? detailPage;
    public Transform? itemsContainer;
    public UiAnimator? productAnimator;
    public LUIText? title;

    /// <summary>The page's heading: the workshop's own title.</summary>
    public LUIText? pageTitle;
    public Image? productIcon;
    public Image? productProgressImage;
    public UiText? productQuantity;
    public UiText? power;
    public GameObject? workerPanels;
    public Button? buildButton;
    public Button? buildWorkButton;
    public Button? closeButton;
    public List<UIWorkshopItem> items = new();
    public List<GameObject> itemsPlus = new();

    private Workshop? workshop;
    private UIWorkshopCraftItem? selectedRow;

    public Workshop? Workshop => workshop;

    /// <summary>The recipe rows the page shows, in order.</summary>
    public List<UIWorkshopCraftItem> Rows { get; } = new();

    /// <summary>The product's fly-in key handed out at each completion, for the collector; the last one.</summary>
    public string? LastFlyKey { get; private set; }

    protected override void Awake()
    {
        craftItemSource?.GameObject.SetActive(false);
        detailPage?.SetActive(false);
    }

    public override void OpenPage(InteractionBase interaction)
    {
        base.OpenPage(interaction);
        if (pageTitle is not null)
        {
            pageTitle.Text = interaction.title;
        }

        // Listeners are not part of a copied page: they are wired on the page that opens.
        buildButton?.OnClick.AddListener(Build);
        buildWorkButton?.OnClick.AddListener(BuildWork);
        closeButton?.OnClick.AddListener(Close);
    }

    public void Build() => workshop?.TryStartCraft(false);

    public void BuildWork() => workshop?.TryStartCraft(true);

    public void StopCraft() => workshop?.StopCraft();

    public void Close() => workshop?.Exit();

    public void Bind(Workshop target)
    {
        workshop = target;
        detailPage?.SetActive(false);
        FillRecipes();
        RefreshWorkerPanels();
    }

    public void FillRecipes()
    {
        Rows.Clear();
        if (itemsContainer is null || craftItemSource is null || workshop?.data is null)
        {
            return;
        }

        for (var i = itemsContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = itemsContainer.GetChild(i).GameObject;
            if (child.Name == RowName && !ReferenceEquals(child, craftItemSource.GameObject))
            {
                GameObject.Destroy(child);
                child.SetActive(false);
            }
        }

        foreach (var build in workshop.data.builds)
        {
            if (build is null)
            {
                continue;
            }

            var row = GameObject.Instantiate(craftItemSource, itemsContainer);
            row.GameObject.Name = RowName;
            row.GameObject.SetActive(true);
            row.Bind(build, OnRowSelected);
            if (row.GameObject.GetComponent<Button>() is { } tap)
            {
                tap.OnClick.AddListener(row.Select);
            }
            Rows.Add(row);
        }
    }

    private void OnRowSelected(UIWorkshopCraftItem row)
    {
        selectedRow = row;
        workshop?.SelectItem(row);
    }

    public void ShowRecipe(CraftBuildData? build)
    {
        if (build is null)
        {
            return;
        }

        detailPage?.SetActive(true);
        if (productIcon is not null)
        {
            productIcon.Sprite = build.product?.icon ?? build.icon;
        }

        if (title is not null)
        {
            title.autoTranslate = false;
            title.Text = ShareResource.Localize("workshop_make_item", ShareResource.Localize(build.product?.title ?? build.title ?? string.Empty));
        }

        if (power is not null)
        {
            power.Text = "-" + build.energy.ToString(CultureInfo.InvariantCulture);
        }

        RefreshWorkerPanels();
        // Materials beyond the fixed rows are not shown: the page has as many rows as it was built with.
        var used = Math.Min(build.sourceMaterials.Count, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            if (i < used && build.sourceMaterials[i] is { } source)
            {
                items[i].Bind(source);
            }
            else
            {
                items[i].GameObject.SetActive(false);
            }
        }

        for (var i = 0; i < itemsPlus.Count; i++)
        {
            itemsPlus[i].SetActive(i < used - 1);
        }

        if (productQuantity is not null)
        {
            productQuantity.Text = build.productQuantity.ToString(CultureInfo.InvariantCulture) + "x";
        }

        EventManager.Instance.Raise(Workshop.ShowDetailsEvent);
    }

    /// <summary>The page of a craft running since before the page opened: its recipe and progress.</summary>
    public void ShowCrafting(CraftBuildData? build)
    {
        ShowRecipe(build);
        SetBuildButtons(false);
        SetCloseInteractable(false);
        PlayBuilding();
    }

    public UIWorkshopItem? RowOf(CraftBuildSource source) => items.FirstOrDefault(r => ReferenceEquals(r.Source, source) && r.GameObject.ActiveSelf);

    /// <summary>The worker's panels show only for a workshop with a worker character.</summary>
    public void RefreshWorkerPanels()
    {
        workerPanels?.SetActive(workshop?.WorkerCharacter is not null);
        buildWorkButton?.GameObject.SetActive(workshop?.WorkerCharacter is not null);
    }

    public void SetProgress(float progress)
    {
        if (productProgressImage is not null)
        {
            productProgressImage.FillAmount = 1f - progress;
        }
    }

    public void SetBuildButtons(bool on)
    {
        if (buildButton is not null)
        {
            buildButton.Interactable = on;
        }

        if (buildWorkButton is not null)
        {
            buildWorkButton.Interactable = on;
        }
    }

    public void SetCloseInteractable(bool on)
    {
        if (closeButton is not null)
        {
            closeButton.Interactable = on;
        }
    }

    /// <summary>The page's working sound, looped while a craft runs.</summary>
    public Engine.Audio.AudioSource? workingAudioSource;

    /// <summary>The clip of the working sound; a page made from a template makes its own source for it.</summary>
    public Engine.Audio.AudioClip? workingClip;

    /// <summary>Working audio on, the product shown being built.</summary>
    public void PlayBuilding()
    {
        if (workingAudioSource is null && workingClip is not null)
        {
            workingAudioSource = GameObject.AddComponent<Engine.Audio.AudioSource>();
            workingAudioSource.Clip = workingClip;
            workingAudioSource.Volume = 0.35f;
        }

        if (workingAudioSource is { IsDestroyed: false } audio && audio.Clip is not null)
        {
            audio.Loop = true;
            audio.Play();
        }

        productAnimator?.SetBool("building", true);
    }

    /// <summary>Working audio off, the product shown built.</summary>
    public void PlayBuilt()
    {
        if (workingAudioSource is { IsDestroyed: false } audio)
        {
            audio.Stop();
        }

        productAnimator?.SetBool("building", false);
    }

    public void FlyProduct(string key) => LastFlyKey = key;
}
