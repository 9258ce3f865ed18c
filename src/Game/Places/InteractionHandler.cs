using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Places.Drops;
using Game.Places.Slots;
using Game.Vehicles;
using Game.Ui.Framework;
using Zyvel.GameNetwork.General;

namespace Game.Places;

/// <summary>
/// The one HUD component through which the city's places reach the player's screen: the general slot a place
/// offers, the sit slot, the page containers of places and areas, and the pay request one player sends another.
/// Main thread.
/// </summary>
public sealed class InteractionHandler : Behaviour, IInteractionHandler, IVehicleSlot
{
    public const string PayRequestType = "pay-request";

    /// <summary>The key the reason travels under, the same on the sending and the receiving side.</summary>
    public const string ReasonKey = "reason";

    /// <summary>The largest amount one player may ask another for.</summary>
    public const int MaxPayRequestAmount = 1_000_000;

    /// <summary>The longest reason text kept.</summary>
    public const int MaxReasonLength = 64;

    public Transform? interactionPageBaseContainer;
    public Transform? interactionAreaPageBaseContainer;
    public UIGeneralInteractionSlot? uIGeneralInteractionSlot;
    public UISitSlot? uISitSlot;
    public UIEnterVehicleSlot? uIRideVehicleSlot;
    public UIDropResourceSlot? uIDropResourceSlot;

    /// <summary>Dropped resources within reach, in the order they came.</summary>
    public readonly List<DropResource> dropResources = new();

    private UIDropResourceSlot? listenedDropSlot;

    private UIInteractionPageBase? openedPage;
    private UIInteractionPageBase? openedAreaPage;

    /// <summary>The local player is engaged with <see cref="currentInteraction"/>: other places are not offered.</summary>
    public bool engaged;

    /// <summary>Leaving a place's volume does not exit it (a ride or a cut scene carries the player off).</summary>
    public bool keepOnLeave;

    /// <summary>No place is offered on the general slot (a story step owns the screen).</summary>
    public bool generalSlotLocked;

    /// <summary>The sit slot is not shown.</summary>
    public bool sitSlotLocked;

    /// <summary>Pay requests from other players are not taken.</summary>
    public bool payRequestsBlocked;

    /// <summary>Slot taps are ignored (a page or a popup over the HUD is busy).</summary>
    public bool tapsBlocked;

    public InteractionBase? currentInteraction;

    // Collaborators, resolved once (again only if the one found has gone).
    private WorldManager? world;

    public static InteractionHandler? Instance => HostSingleton<InteractionHandler>.Live();

    public UIInteractionPageBase? OpenedPage => openedPage is not null && EngineObject.IsAlive(openedPage) ? openedPage : null;

    public UIInteractionPageBase? OpenedAreaPage => openedAreaPage is not null && EngineObject.IsAlive(openedAreaPage) ? openedAreaPage : null;

    /// <summary>The last pay request another player sent, or null.</summary>
    public PayRequestRecord? LastPayRequest { get; private set; }

    /// <summary>Raised with every accepted pay request.</summary>
    public event Action<PayRequestRecord>? PayRequested;

    private WorldManager? World => world is { } found && EngineObject.IsAlive(found) ? found : world = WorldManager.Instance;

    protected override void Awake()
    {
        HostSingleton<InteractionHandler>.Claim(this);
        VehicleRoot.Slot = this;
        ListenToDropSlot();
    }

    protected override void OnDestroy()
    {
        HostSingleton<InteractionHandler>.Release(this);
        if (ReferenceEquals(VehicleRoot.Slot, this))
        {
            VehicleRoot.Slot = null;
        }

        if (listenedDropSlot is not null)
        {
            listenedDropSlot.picked -= OnDropResourcePicked;
            listenedDropSlot = null;
        }
    }

    protected override void Update()
    {
        // The drop slot may be set after the handler was made.
        ListenToDropSlot();

        // The local character hands this handler the packets other players send it.
        if (World?.LocalCharacter is { } local && local.interactionHandler is null)
        {
            local.interactionHandler = this;
        }
    }

    public UIInteractionPageBase OpenPage(UIInteractionPageBase template, InteractionBase place)
    {
        ClosePage();
        openedPage = GameObject.Instantiate(template, interactionPageBaseContainer);
        return Bind(openedPage, place);
    }

    public UIInteractionPageBase OpenAreaPage(UIInteractionPageBase template, InteractionBase place)
    {
        CloseAreaPage();
        openedAreaPage = GameObject.Instantiate(template, interactionAreaPageBaseContainer ?? interactionPageBaseContainer);
        return Bind(openedAreaPage, place);
    }

    private static UIInteractionPageBase Bind(UIInteractionPageBase page, InteractionBase place)
    {
        page.GameObject.SetActive(true);
        page.OpenPage(place);
        return page;
    }

    public void ClosePage()
    {
        if (OpenedPage is { } page)
        {
            openedPage = null;
            page.ClosePage();
            GameObject.Destroy(page.GameObject);
        }

        openedPage = null;
    }

    public void CloseAreaPage()
    {
        if (OpenedAreaPage is { } page)
        {
            openedAreaPage = null;
            page.ClosePage();
            GameObject.Destroy(page.GameObject);
        }

        openedAreaPage = null;
    }

    public void ShowGeneralSlot(InteractionBase place)
    {
        if (!generalSlotLocked)
        {
            uIGeneralInteractionSlot?.ShowForPlace(place);
        }
    }

    public void HideGeneralSlot(InteractionBase place)
    {
        if (uIGeneralInteractionSlot is { } slot && ReferenceEquals(slot.Place, place))
        {
            slot.Hide();
        }
    }

    public void ShowSitSlot()
    {
        if (!sitSlotLocked)
        {
            uISitSlot?.ShowSitSlot();
        }
    }

    public void HideSitSlot() => uISitSlot?.HideSitSlot();

    // ---- the vehicle slot ----

    /// <summary>The vehicle the enter slot offers now: none while it is hidden or its vehicle has gone.</summary>
    public VehicleRoot? Offered => uIRideVehicleSlot is { IsDestroyed: false } slot && slot.GameObject.ActiveSelf && !slot.VehicleGone() ? slot.Vehicle : null;

    public void ShowVehicleSlot(VehicleRoot vehicle) => uIRideVehicleSlot?.ShowForVehicle(vehicle);

    public void HideVehicleSlot(VehicleRoot vehicle)
    {
        if (uIRideVehicleSlot is { } slot && slot.ShowsVehicle(vehicle))
        {
            slot.HideSlot();
        }
    }

    public void HideVehicleSlotFor(VehicleBase body) => uIRideVehicleSlot?.HideSlot();

    // ---- the drop slot ----

    public void AddDropResource(DropResource drop)
    {
        if (!dropResources.Contains(drop))
        {
            dropResources.Add(drop);
        }

        RefreshDropSlot();
    }

    public void RemoveDropResource(DropResource drop)
    {
        dropResources.Remove(drop);
        RefreshDropSlot();
    }

    /// <summary>The drop slot shows the unit the list query picks among those still there, or closes.</summary>
    public void RefreshDropSlot()
    {
        dropResources.RemoveAll(d => d is null || !EngineObject.IsAlive(d) || d.Taken);
        if (uIDropResourceSlot is not { IsDestroyed: false } slot)
        {
            return;
        }

        var from = World?.LocalCharacter is { IsDestroyed: false } local ? local.Transform.Position : (System.Numerics.Vector3?)null;
        if (DropResource.Choose(dropResources, from) is { } shown)
        {
            slot.ShowForResource(shown);
        }
        else
        {
            slot.Close();
        }
    }

    private void OnDropResourcePicked(DropResource drop)
    {
        dropResources.Remove(drop);
        RefreshDropSlot();
    }

    private void ListenToDropSlot()
    {
        if (ReferenceEquals(listenedDropSlot, uIDropResourceSlot))
        {
            return;
        }

        if (listenedDropSlot is not null)
        {
            listenedDropSlot.picked -= OnDropResourcePicked;
        }

        listenedDropSlot = uIDropResourceSlot;
        if (listenedDropSlot is not null)
        {
            listenedDropSlot.picked += OnDropResourcePicked;
        }
    }

    void IInteractionHandler.Handle(NetPlayer sender, RootCharacter senderCharacter, DataNode packet, InteractionStamp stamp) =>
        HandlePayRequestMessage(sender, senderCharacter, packet);

    /// <summary>
    /// A packet another player's client sent the local character: a pay request becomes a record; any other type,
    /// a malformed node, an amount at or below 0 or above <see cref="MaxPayRequestAmount"/> or a reason with markup
    /// is dropped with a logged line.
    /// </summary>
    public void HandlePayRequestMessage(NetPlayer sender, RootCharacter? senderCharacter, DataNode? message)
    {
        if (payRequestsBlocked || message is null || message.Child("type").GetString(string.Empty) != PayRequestType)
        {
            return;
        }

        if (senderCharacter is null || !message.Has("data"))
        {
            Log.Warning($"[Places] a pay request from player {sender?.PlayerId} without a character or data was dropped.");
            return;
        }

        OpenPayRequest(senderCharacter, message.Child("data"));
    }

    public void OpenPayRequest(RootCharacter senderCharacter, DataNode data)
    {
        var amount = data.Child("amount").GetInt(0);
        var reason = data.Child(ReasonKey).GetString(string.Empty) ?? string.Empty;
        var id = data.Child("id").GetString(string.Empty) ?? string.Empty;
        if (amount <= 0 || amount > MaxPayRequestAmount || reason.Length > MaxReasonLength || reason.IndexOfAny(['<', '>']) >= 0)
        {
            Log.Warning($"[Places] a pay request of {amount} from {senderCharacter.Nickname} was refused: amount or reason out of bounds.");
            return;
        }

        var record = new PayRequestRecord(senderCharacter, senderCharacter.Nickname, id, senderCharacter.PlayerId ?? string.Empty, amount, reason);
        LastPayRequest = record;
        SafeRaise.Raise(PayRequested, record, "[Places] pay request");
        UIToast.ShowToast(ShareResource.Localize("pay_request_received", record.Nickname, amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
