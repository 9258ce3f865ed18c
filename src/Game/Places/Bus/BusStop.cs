using Engine;
using Engine.Core;
using Game.Core.Shared;
using Game.Ui.Framework;
using Game.Ui.Hud;

namespace Game.Places.Bus;

/// <summary>
/// A paid bus stop: the player picks another stop, confirms its coin price, pays at the server's price and rides
/// there (<see cref="BusStopTeleport"/>). Each stop is a map element tagged "BusStop". Main thread.
/// </summary>
public class BusStop : InteractionBase
{
    public const string MapTag = "BusStop";

    /// <summary>The name the server prices a ride by.</summary>
    public const string RideInteraction = "BusRide";

    /// <summary>The coins a ride costs, as the player is shown it; the server charges its own price.</summary>
    public int coinCost = 20;

    /// <summary>Where a passenger is put down at this stop.</summary>
    public Transform? characterPoint;

    private bool paying;

    /// <summary>The server that takes the fare; the place script by default.</summary>
    public IPlaceServer Server { get; set; } = ScriptPlaceServer.Instance;

    /// <summary>The other stops of the scene a ride can go to.</summary>
    public List<BusStop> Destinations =>
        GameObject.FindObjectsOfType<BusStop>().Where(s => !ReferenceEquals(s, this) && s.GameObject.ActiveInHierarchy).ToList();

    protected override void Start()
    {
        base.Start();
        UIMapWindow.Instance?.RegisterElement(MapTag, Transform, title);
    }

    /// <summary>
    /// Lets the player pick the destination stop on the big map: a tapped stop, confirmed, is ridden to; closing the
    /// map without one leaves the stop.
    /// </summary>
    public bool SelectOnMap()
    {
        if (UIMapWindow.Instance is not { } map)
        {
            return false;
        }
        map.BeginSelect(MapTag, pin =>
        {
            map.Close();
            map.RemovePin(pin);
            if (pin.Element?.GetComponent<BusStop>() is { } destination && !ReferenceEquals(destination, this))
            {
                Pick(destination);
            }
        }, Exit);
        return true;
    }

    /// <summary>The player picked <paramref name="destination"/>: confirm the fare, pay, then ride.</summary>
    public void Pick(BusStop destination)
    {
        if (destination is null || ReferenceEquals(destination, this) || paying)
        {
            return;
        }

        if (UIConfirm_popup.Instance is { } popup)
        {
            popup.Show(ShareResource.Localize("popup_coin_title"), ShareResource.Localize("popup_coin_desc") + "\n" + coinCost,
                ShareResource.Localize("yes"), () => Pay(destination), ShareResource.Localize("no"), null, true, "", false);
        }
        else
        {
            Pay(destination);
        }
    }

    private void Pay(BusStop destination)
    {
        paying = true;
        Server.PayInteraction(RideInteraction, coinCost, error =>
        {
            paying = false;
            if (error is null)
            {
                UIToast.ShowToast(ShareResource.Localize("request_failed"));
                return;
            }

            if (error.Length > 0)
            {
                UIToast.ShowToast(ShareResource.Localize(error));
                return;
            }

            Ride(destination);
        });
    }

    /// <summary>Closes the page, keeps the place through the ride and starts it.</summary>
    public void Ride(BusStop destination)
    {
        Exit();
        if (Engaged)
        {
            EndInteraction();
        }

        if (BusStopTeleport.Instance is { } teleport)
        {
            teleport.StartRide(this, destination);
        }
    }
}
