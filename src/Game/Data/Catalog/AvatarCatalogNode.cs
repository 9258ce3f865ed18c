using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Avatar pictures and their costs. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class AvatarCatalogNode
{
    [JsonPropertyName("avatars")]
    public List<AvatarCatalogEntry>? avatars { get; set; }
}
