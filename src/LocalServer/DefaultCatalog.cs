namespace LocalServer;

/// <summary>The small catalog the server sends until the content ships a full one: every node present, the lists empty.</summary>
internal static class DefaultCatalog
{
    public const string Json = """
        {"resource":{"resources":[]},"chest":{"chests":[],"arenas":[],"shopChestGemPrice":{}},
        "card":{"cards":[],"rarities":{}},"character":{"characters":[],"abilities":[]},
        "vehicle":{"vehicles":[],"fares":{}},"weapon":{"weapons":[],"levels":{}},"tool":{"tools":[]},"tip":{"tips":[]},
        "economy":{},"mine":{"mines":[]},"job":{"jobs":[]},"workshop":{"workshops":[],"builds":[]},
        "trade":{"shops":[]},"dailyDeal":{"slots":[],"RefreshGemPrice":10},"dailyCode":{"code":""},
        "shop":{"coinPacks":[]},"ability":{"effects":[],"PrisonMinutes":5},"avatar":{"avatars":[]},
        "motion":{"motions":[]},"interaction":{"costs":[]}}
        """;
}
