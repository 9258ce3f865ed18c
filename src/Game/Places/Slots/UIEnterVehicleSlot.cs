using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core.Localization;
using Game.Character;
using Game.Core.World;
using Game.Ui.Framework;
using Game.Vehicles;

namespace Game.Places.Slots;

/// <summary>
/// The slot a vehicle in reach offers: its icon, a fare badge when someone else's vehicle charges a fare, and a tap
/// that asks the vehicle for a seat. While shown it checks a few times a second whether the vehicle still admits the
/// local character (a full car fades the slot out and stops taps) and hides itself on the frame the vehicle goes.
/// Main thread.
/// </summary>
public sealed class UIEnterVehicleSlot : UIInteractionSlotBase
{
    /// <summary>Seconds between two refreshes of the fare and the access while the slot shows.</summary>
    public const float RefreshInterval = 0.25f;

    public Image? icon;
    public GameObject? fareBadge;
    public LUIText? fareText;

    private CanvasGroup? canvasGroup;
    private VehicleRoot? vehicle;
    private float nextRefreshTime;

    /// <summary>The bound vehicle, or none.</summary>
    public VehicleRoot? Vehicle => vehicle;

    /// <summary>The fare last shown: -1 for none.</summary>
    public int Fare { get; private set; } = -1;

    /// <summary>Whether the last access refresh let the local character in.</summary>
    public bool Admits => Group.Interactable;

    private CanvasGroup Group => canvasGroup is { IsDestroyed: false } g ? g : canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void Awake() => _ = Group;

    public void ShowForVehicle(VehicleRoot target)
    {
        vehicle = target;
        if (icon is not null)
        {
            icon.Sprite = target.VehicleData?.icon;
            icon.Enabled = icon.Sprite is not null;
        }

        GameObject.SetActive(true);
        nextRefreshTime = 0f;
        RefreshFare();
        RefreshAccess();
    }

    public void HideSlot() => GameObject.SetActive(false);

    public bool ShowsVehicle(VehicleRoot? target) => vehicle is not null && ReferenceEquals(vehicle, target);

    public bool VehicleGone() => vehicle is null || !EngineObject.IsAlive(vehicle) || !vehicle.GameObject.ActiveInHierarchy;

    protected override void Update()
    {
        if (VehicleGone())
        {
            Hide();
            return;
        }

        if (Time.TimeSinceStart < nextRefreshTime)
        {
            return;
        }

        nextRefreshTime = Time.TimeSinceStart + RefreshInterval;
        RefreshFare();
        RefreshAccess();
    }

    /// <summary>The fare badge: shown only for a fare above 0 on a vehicle another player owns.</summary>
    public void RefreshFare()
    {
        var local = WorldManager.Instance?.LocalCharacter;
        var owner = vehicle is not null && EngineObject.IsAlive(vehicle) ? vehicle.Owner : null;
        var localPlayer = local is { IsDestroyed: false } ? local.NetworkObject?.Owner : null;
        Fare = owner is null || local is null || local.IsDestroyed || (localPlayer is not null && localPlayer.PlayerId == owner.PlayerId)
            ? -1
            : vehicle!.fare;
        fareBadge?.SetActive(Fare > 0);
        UiTexts.SetPlain(fareText, Fare.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Seen and tappable exactly while the bound vehicle admits the local character.</summary>
    public void RefreshAccess()
    {
        var admits = vehicle is not null && !VehicleGone() && vehicle.AdmitsLocalCharacter();
        var group = Group;
        group.Alpha = admits ? 1f : 0f;
        group.Interactable = admits;
        group.BlocksRaycasts = admits;
    }

    public override void Click()
    {
        if (!GameObject.ActiveSelf || !SlotTap.Admit(this))
        {
            return;
        }

        base.Click();
        if (!VehicleGone() && WorldManager.Instance?.LocalCharacter is { IsDestroyed: false } local)
        {
            vehicle!.RequestSeat(local);
        }

        GameObject.SetActive(false);
    }
}
