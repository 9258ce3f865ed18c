using Engine;
using Engine.Core;
using Game.Data;
using Game.Data.Catalog;
using Zyvel.Core;

namespace Game.Core;

/// <summary>The game core's application-start work, registered on a host before its first frame.</summary>
public static class CoreStartup
{
    /// <summary>
    /// Names the game's layers at once (<see cref="GameLayers"/>: scenes built right after this already mask by
    /// them), then registers the start-up hook that, once, before any scene logic: installs the shared JSON settings,
    /// restores the stored settings (<see cref="SettingsManager.AutoInit"/>), makes the main-thread process so
    /// that workers can hand over from their first moment, sets up <see cref="MainThreadUtil"/>, and starts the
    /// resource cache's release passes (without them nothing the cache holds would ever be let go), and has the
    /// server catalog applied at each sign-in.
    /// Call on the host's main thread when the host is made.
    /// </summary>
    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameLayers.Install();
        host.AddStartupHook(Run);
    }

    private static void Run()
    {
        JsonConfig.Initialize();
        SettingsManager.AutoInit();
        Util.Init();
        MainThreadUtil.Setup();
        ResourceCache.Init();
        CatalogStore.Init();
    }
}
