/*
 * Root object that System.Text.Json fills from the server's balance data, with one nullable
 * property per top-level key. A key that is missing or explicitly null leaves its property null,
 * and the lists inside a node can be null too, so a reader has to check both levels. PlayerEconomy
 * does so for economy, reading it through CatalogStore.Catalog and falling back to empty tables.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>The server's game-balance data: one node per area, each absent when the server leaves it out. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class ServerCatalog
{
    [JsonPropertyName("resource")]
    public ResourceCatalogNode? resource { get; set; }

    [JsonPropertyName("chest")]
    public ChestCatalogNode? chest { get; set; }

    [JsonPropertyName("card")]
    public CardCatalogNode? card { get; set; }

    [JsonPropertyName("character")]
    public CharacterCatalogNode? character { get; set; }

    [JsonPropertyName("vehicle")]
    public VehicleCatalogNode? vehicle { get; set; }

    [JsonPropertyName("weapon")]
    public WeaponCatalogNode? weapon { get; set; }

    [JsonPropertyName("tool")]
    public ToolCatalogNode? tool { get; set; }

    [JsonPropertyName("tip")]
    public TipCatalogNode? tip { get; set; }

    /// <summary>
    /// When null, PlayerEconomy.Economy returns its built-in default, whose numbers are 0: the
    /// daily drop and pick limits then read as 40, and Tax gives 0.
    /// </summary>
    [JsonPropertyName("economy")]
    public EconomyCatalogNode? economy { get; set; }

    [JsonPropertyName("mine")]
    public MineCatalogNode? mine { get; set; }

    [JsonPropertyName("job")]
    public JobCatalogNode? job { get; set; }

    [JsonPropertyName("workshop")]
    public WorkshopCatalogNode? workshop { get; set; }

    /// <summary>
    /// Holds the city's stalls in its shops list; the coin packs are under shop instead.
    /// </summary>
    [JsonPropertyName("trade")]
    public TradeCatalogNode? trade { get; set; }

    [JsonPropertyName("dailyDeal")]
    public DailyDealCatalogNode? dailyDeal { get; set; }

    [JsonPropertyName("dailyCode")]
    public DailyCodeCatalogNode? dailyCode { get; set; }

    [JsonPropertyName("shop")]
    public ShopCatalogNode? shop { get; set; }

    [JsonPropertyName("ability")]
    public AbilityCatalogNode? ability { get; set; }

    [JsonPropertyName("avatar")]
    public AvatarCatalogNode? avatar { get; set; }

    [JsonPropertyName("motion")]
    public MotionCatalogNode? motion { get; set; }

    [JsonPropertyName("interaction")]
    public InteractionCatalogNode? interaction { get; set; }
}
