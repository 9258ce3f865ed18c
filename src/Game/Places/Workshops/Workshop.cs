using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Character;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Ui.Framework;
using Game.Ui.Hud.Collector;
using Game.Ui.Screens.Store;

namespace Game.Places.Workshops;

/// <summary>
/// A place where the local player crafts a product from materials in the main backpack. The server decides
/// whether a craft may start and how long it takes; this client runs the timer and asks the server to complete
/// the craft once its time is up. A craft completes exactly once, and a craft that was started keeps running when
/// the player leaves the page: its completion is sent when due, whether or not the page is open again. Main thread.
/// </summary>
public class Workshop : InteractionBase
{
    public const string StartCraftingEvent = "ui.interaction.workshop.startCrafting";
    public const string CompleteCraftEvent = "interaction.workshop.competeCraft";
    public const string ShowDetailsEvent = "ui.interaction.workshop.showDetails";

    /// <summary>The duration factor while the energizing resource is active.</summary>
    public const float EnergizingFactor = 0.6f;

    public WorkshopData? data;

    private bool crafting;
    private UIWorkshopCraftItem? selectedItem;
    private BaseCharacter? workerBody;
    private double craftStartTime;
    private UIWorkshopInteractive? page;
    private CharacterData_v2? workerCharacter;
    private float craftDuration;
    private bool withWorker;
    private CraftBuildData? craftingBuild;
    private bool completionSent;

    /// <summary>The server that grants and completes crafts; the place script by default.</summary>
    public IPlaceServer Server { get; set; } = ScriptPlaceServer.Instance;

    /// <summary>The game clock in seconds; tests give their own.</summary>
    public Func<double> Clock { get; set; } = () => Time.TimeAsDouble;

    /// <summary>Whether the energizing resource is active for the local player; read by <see cref="CurrentDuration"/>.</summary>
    public Func<bool> EnergizingActive { get; set; } = DefaultEnergizing;

    /// <summary>The main backpack's count of a resource.</summary>
    public Func<ResourceData_v2, int> BackpackCount { get; set; } = r => ShareResource.Instance.mainBackpack?.CountOf(r) ?? 0;

    /// <summary>The main backpack's per-item limit for a resource.</summary>
    public Func<ResourceData_v2, int> BackpackLimit { get; set; } = r => r.maxCap > 0 ? r.maxCap : int.MaxValue;

    public bool Crafting => crafting;

    public UIWorkshopCraftItem? SelectedItem => selectedItem;

    public CharacterData_v2? WorkerCharacter => workerCharacter;

    public BaseCharacter? WorkerBody => workerBody;

    public UIWorkshopInteractive? Page => page;

    public CraftBuildData? CraftingBuild => craftingBuild;

    public bool WithWorker => withWorker;

    /// <summary>Crafts completed on this client (one per craft).</summary>
    public int CompletionsSent { get; private set; }

    public double Elapsed => Clock() - craftStartTime;

    public float CurrentDuration
    {
        get
        {
            if (crafting)
            {
                return craftDuration;
            }

            var duration = selectedItem?.Build?.duration ?? 0f;
            return EnergizingActive() ? duration * EnergizingFactor : duration;
        }
    }

    private static bool DefaultEnergizing() =>
        GameManager.Current?.EnergizingResource is EnergizingResource energizing && energizing.IsEffectActive;

    protected override void Start()
    {
        base.Start();
        // The watch keeps a started craft's time while the page is closed and the place disengaged.
        if (GetComponent<WorkshopCraftWatch>() is null)
        {
            GameObject.AddComponent<WorkshopCraftWatch>().workshop = this;
        }
    }

    public override bool CanInteract() => base.CanInteract();

    public override void BeginInteraction()
    {
        base.BeginInteraction();
        page = OpenedPage as UIWorkshopInteractive;
        if (LocalUser is not { } user)
        {
            Log.Error("Root character not found!");
            return;
        }

        workerBody = user.Body;
        workerCharacter = required is CharacterLevelRequired { character: { } c } ? c : null;
        page?.Bind(this);
        if (crafting)
        {
            page?.ShowCrafting(craftingBuild);
        }
    }

    protected override void Update()
    {
        Step();
    }

    /// <summary>The timer of a running craft: progress on the page, and the completion once the time is up.</summary>
    public void Step()
    {
        if (!crafting || craftingBuild is null)
        {
            return;
        }

        if (Elapsed >= CurrentDuration)
        {
            page?.SetProgress(1f);
            FinishCraft();
        }
        else
        {
            page?.SetProgress(CurrentDuration <= 0 ? 1f : (float)(Elapsed / CurrentDuration));
        }
    }

    public void SelectItem(UIWorkshopCraftItem row)
    {
        selectedItem = row;
        page?.ShowRecipe(row.Build);
        HasAllMaterials();
    }

    public void TryStartCraft(bool worker)
    {
        if (selectedItem?.Build is null || crafting)
        {
            return;
        }

        StartCraft(worker);
    }

    public void StartCraft(bool worker)
    {
        var build = selectedItem?.Build;
        if (build is null)
        {
            return;
        }

        SetBuildButtons(false);
        var workerName = worker && workerCharacter is not null ? workerCharacter.name : string.Empty;
        Server.Craft(data?.name ?? string.Empty, build.name, workerName, worker, answer => OnCraftAnswer(answer, build, worker));
    }

    private void OnCraftAnswer(TimedWorkAnswer? answer, CraftBuildData build, bool worker)
    {
        if (answer is null)
        {
            SetBuildButtons(true);
            return;
        }

        if (!string.IsNullOrEmpty(answer.error))
        {
            SetBuildButtons(true);
            HandleCraftError(answer.error, worker);
            return;
        }

        BeginCraft(worker, answer.duration, build);
        if (worker)
        {
            page?.RefreshWorkerPanels();
        }
    }

    public void BeginCraft(bool worker, float duration, CraftBuildData? build = null)
    {
        craftingBuild = build ?? selectedItem?.Build;
        craftDuration = duration;
        crafting = true;
        completionSent = false;
        withWorker = worker;
        page?.SetCloseInteractable(false);
        page?.SetProgress(0f);
        SetLocalWorking(true);
        craftStartTime = Clock();
        OnCraftStarted();
    }

    public virtual void OnCraftStarted()
    {
        Events.Raise(StartCraftingEvent);
        page?.PlayBuilding();
    }

    public void FinishCraft()
    {
        // Cleared first: a craft whose time is up is completed once, never again on the next frame.
        var build = craftingBuild;
        crafting = false;
        // The character stops working when its craft is done, not only when it leaves.
        SetLocalWorking(false);
        CompleteCraft(build);
        SetBuildButtons(true);
        page?.SetCloseInteractable(true);
        page?.PlayBuilt();
        if (selectedItem is not null)
        {
            HasAllMaterials();
        }

        page?.RefreshWorkerPanels();
    }

    public void CompleteCraft(CraftBuildData? build)
    {
        if (build is null || completionSent)
        {
            return;
        }

        completionSent = true;
        CompletionsSent++;
        page?.FlyProduct("craft>" + build.name);
        Server.CompleteCraft(data?.name ?? string.Empty, build.name, error =>
        {
            if (error is null)
            {
                UIToast.ShowToast(ShareResource.Localize("request_failed"));
            }
            else if (error.Length == 0)
            {
                if (build.product is { } product)
                {
                    UIItemCollector.Instance?.CollectToBackpack(product, Math.Max(1, build.productQuantity));
                }

                Events.Raise(CompleteCraftEvent, this);
            }
            else
            {
                UIToast.ShowToast(ShareResource.Localize(error));
            }
        });
    }

    public void StopCraft()
    {
        if (!crafting)
        {
            Log.Info("Not currently building!");
            return;
        }

        SetLocalWorking(false);
        crafting = false;
        craftingBuild = null;
    }

    private static void SetLocalWorking(bool on) => Game.Core.World.WorldManager.Instance?.LocalCharacter?.SetWorking(on);

    public void HandleCraftError(string key, bool worker)
    {
        switch (key)
        {
            case "tasks_done" when worker && workerCharacter is not null:
                var workerName = workerCharacter.name;
                Server.OvertimeOffer(workerName, price =>
                {
                    if (price is not { } gems)
                    {
                        return;
                    }
                    UIGem_popup.Instance?.Show(gems, ShareResource.Localize("workshop_overtime"),
                        ShareResource.Localize("workshop_today_tasks_done", ShareResource.Localize(workerCharacter.title ?? workerName)), () => Server.BuyOvertime(workerName, error =>
                        {
                            if (error == string.Empty)
                            {
                                TryStartCraft(true);
                            }
                            else if (error is not null)
                            {
                                UIToast.ShowToast(ShareResource.Localize(error));
                            }
                        }), null);
                });
                break;
            case "not_enough_materials":
                OfferMaterialsForGems(worker);
                break;
            case "backpack_full":
                var product = selectedItem?.Build?.product;
                UIToast.ShowToast(ShareResource.Localize("backpack_full_item", ShareResource.Localize(product?.title ?? product?.name ?? string.Empty)));
                break;
            default:
                UIToast.ShowToast(ShareResource.Localize(key));
                break;
        }
    }

    private void OfferMaterialsForGems(bool worker)
    {
        var build = selectedItem?.Build;
        if (build is null)
        {
            return;
        }

        var workshopName = data?.name ?? string.Empty;
        Server.MissingMaterialsPrice(workshopName, build.name, price =>
        {
            if (price is not { } gems)
            {
                return;
            }
            UIGem_popup.Instance?.Show(gems, ShareResource.Localize("resource_shortage"), ShareResource.Localize("need_more_resources"), () =>
                {
                    SetBuildButtons(false);
                    var workerName = worker && workerCharacter is not null ? workerCharacter.name : string.Empty;
                    Server.CraftWithGems(workshopName, build.name, workerName, worker, answer =>
                    {
                        if (answer is null)
                        {
                            SetBuildButtons(true);
                        }
                        else if (!string.IsNullOrEmpty(answer.error))
                        {
                            SetBuildButtons(true);
                            UIToast.ShowToast(ShareResource.Localize(answer.error));
                        }
                        else
                        {
                            page?.ShowRecipe(build);
                            BeginCraft(worker, answer.duration, build);
                        }
                    });
                }, null);
        });
    }

    /// <summary>Whether the backpack holds every material of the selected recipe; each material row shows its shortage.</summary>
    public bool HasAllMaterials()
    {
        if (selectedItem?.Build is not { } build)
        {
            return false;
        }

        var all = true;
        foreach (var source in build.sourceMaterials)
        {
            if (source?.resource is null)
            {
                continue;
            }

            var have = BackpackCount(source.resource);
            page?.RowOf(source)?.SetShortage(source.count - have);
            if (have < source.count)
            {
                all = false;
            }
        }

        return all;
    }

    public bool BackpackHasRoom() =>
        selectedItem?.Build?.product is { } product && BackpackCount(product) < BackpackLimit(product);

    public void SetBuildButtons(bool on) => page?.SetBuildButtons(on);

    public void Craft()
    {
    }

    public override void EndInteraction()
    {
        base.EndInteraction();
        // A started craft goes on: the watch completes it when due; the character no longer stands working at it.
        SetLocalWorking(false);
        selectedItem = null;
        page = null;
    }
}
