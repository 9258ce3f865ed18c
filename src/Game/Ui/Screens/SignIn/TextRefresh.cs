/*
 * Walks every root object of the current host's loaded scenes and refreshes the texts found
 * beneath it; without a host it does nothing.
 */
using Engine;
using Engine.Core;
using Game.Core;
using Game.Core.Localization;

namespace Game.Ui.Screens.SignIn;

/// <summary>Shows every localized text of the loaded scenes again, in the current language. Main thread.</summary>
public static class TextRefresh
{
    public static void All()
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            return;
        }
        var found = new List<LUIText>();
        foreach (var scene in host.Scenes.LoadedScenes)
        {
            foreach (var root in scene.GetRootObjects())
            {
                found.Clear();
                // Inactive objects are included, so pages hidden now don't keep the old language
                // when they are next opened.
                root.GetComponentsInChildren(found, includeInactive: true);
                foreach (var text in found)
                {
                    text.Refresh();
                }
            }
        }
    }
}
