using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;

namespace Game.Data;

/// <summary>A resource kind of the content (coins, gems, energy, materials, food), kept under "GameModels/Resource". Main thread.</summary>
public class ResourceData_v2
{
    /// <summary>Sell prices may go down to this share of the base price.</summary>
    public const float MinSellShare = 0.5f;

    /// <summary>Sell prices may go up to this multiple of the base price.</summary>
    public const float MaxSellShare = 2f;

    /// <summary>The kind's identifier: the key of its state and the name of its catalog entry.</summary>
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    /// <summary>The sound id played when the resource is collected.</summary>
    public string collectAudioFx { get; set; } = "";

    /// <summary>The sound id played when it is dropped.</summary>
    public string dropAudioFx { get; set; } = "";

    public RarityData? rarity { get; set; }

    /// <summary>The localization key of the shown name.</summary>
    public string? title { get; set; }

    /// <summary>The base price in coins.</summary>
    public float price { get; set; }

    /// <summary>Energy gained by eating one.</summary>
    public int edibleEnergy { get; set; }

    /// <summary>How many of it a player may hold.</summary>
    public int maxCap { get; set; }

    public int sellStar { get; set; }

    /// <summary>The content address of the object shown when it lies in the world or is held.</summary>
    public string objectPrefabResource { get; set; } = "";

    public bool throwable { get; set; }

    /// <summary>The landing effect's template; none plays no landing effect.</summary>
    public Game.Items.Throwing.ThrowImpact? throwImpact { get; set; }

    public int throwEnergy { get; set; }

    public int throwHitEnergy { get; set; }

    /// <summary>"resources" / name.</summary>
    public DataNode StateNode => PlayerState.Root.Child("resources").Child(name);

    public int ThrowEnergy => throwEnergy;

    public int ThrowHitEnergy => throwHitEnergy;

    /// <summary>The size of a thrown unit, from the throw settings of the content.</summary>
    public float ThrowSize => ThrowSettings.Instance?.profile.size ?? 0;

    public int MinSellPrice => (int)MathF.Round(price * MinSellShare);

    public int MaxSellPrice => (int)MathF.Round(price * MaxSellShare);

    /// <summary>The stored "sellPrice" (the rounded base price when none), kept within the sell range.</summary>
    public int SellPrice => Clamp(StateNode.Child("sellPrice").GetInt((int)MathF.Round(price)));

    public void SetSellPrice(int p) => StateNode.Child("sellPrice").SetInt(Clamp(p));

    /// <summary>The point a tenth of the way up the sell range: below it a price reads as low.</summary>
    public float LowPricePoint => MinSellPrice + (MaxSellPrice - MinSellPrice) * 0.1f;

    /// <summary>The point nine tenths of the way up the sell range: above it a price reads as high.</summary>
    public float HighPricePoint => MinSellPrice + (MaxSellPrice - MinSellPrice) * 0.9f;

    /// <summary>The name of the dropped resource's parameter that says which resource lies there.</summary>
    public const string DropResourceParam = "resource";

    /// <summary>Called when a unit of the resource is dropped at <paramref name="position"/>.</summary>
    public virtual void OnDrop(Vector3 position)
    {
    }

    /// <summary>
    /// The owner let one unit go toward <paramref name="point"/> while its body stood at the height
    /// <paramref name="bodyHeight"/>; the kind's own reaction runs (<see cref="OnDrop"/>).
    /// </summary>
    public virtual void Drop(Vector3 point, float bodyHeight) => OnDrop(point);

    /// <summary>
    /// Asks the world for the networked ground object of one unit at <paramref name="point"/>, made from the shared
    /// drop template and naming this resource. False, with nothing asked, outside a joined world session, without
    /// the template, or with a point that is not finite.
    /// </summary>
    public virtual bool Place(Vector3 point) => RequestGroundUnit(point, 0);

    /// <summary>
    /// As <see cref="Place"/>, for a unit the world makes (a broken creature's spoil, a spill) rather than one a
    /// player drops from the backpack: the server charges a player's unit to its backpack, and not this one.
    /// </summary>
    public bool PlaceWorldMade(Vector3 point) => RequestGroundUnit(point, Protocol.Account.CombatRequests.WorldMadeDrop);

    private bool RequestGroundUnit(Vector3 point, int spawnValue)
    {
        if (string.IsNullOrEmpty(name) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return false;
        }

        var template = Game.Core.Shared.ShareResource.IfPresent?.dropItemSource;
        var networked = template is not null && Engine.Core.EngineObject.IsAlive(template)
            ? template.GetComponent<Zyvel.GameNetwork.General.NetworkObject>()
            : null;
        if (networked is null || Zyvel.GameNetwork.General.GameNetworkHandler.Existing is not { IsJoined: true } handler)
        {
            return false;
        }

        handler.RequestSpawn(networked, point, Quaternion.Identity, value: spawnValue, initialParams: [new(DropResourceParam, name)]);
        return true;
    }

    /// <summary>
    /// The collect test of a dropped unit: the main backpack is there and has room for one more (below
    /// <see cref="maxCap"/> when the kind has a cap).
    /// </summary>
    public virtual bool CanCollect()
    {
        if (Game.Core.Shared.ShareResource.IfPresent?.mainBackpack is not { } backpack || string.IsNullOrEmpty(name))
        {
            return false;
        }

        return maxCap <= 0 || backpack.CountOf(this) < maxCap;
    }

    /// <summary>
    /// The second test, for a unit another player's game holds: the same room rule. A kind that must not pass
    /// between players over the ground refuses here.
    /// </summary>
    public virtual bool CanCollectFromOther() => CanCollect();

    /// <summary>Called when the player uses (eats, drinks) a unit.</summary>
    public virtual void Use()
    {
    }

    // A price that lost its range (a price of 0 makes both ends 0) stays at the lower end, never throws.
    private int Clamp(int p) => Math.Max(MinSellPrice, Math.Min(p, MaxSellPrice));
}
