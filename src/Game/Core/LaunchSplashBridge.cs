using System.Collections;
using Engine;
using Engine.Core;
using Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// Hides the platform's launch splash once the first frame has been drawn, then removes itself. A desktop shows no
/// splash of its own, so there the hide call does nothing. Main thread.
/// </summary>
public sealed class LaunchSplashBridge : Behaviour
{
    public const string ObjectName = "LaunchSplashBridge";

    /// <summary>The platform's hide call; the desktop has none.</summary>
    public Action Hide { get; set; } = static () => Log.Debug("[Splash] no platform splash to hide");

    /// <summary>Releases what the hide call held; runs after it, also when it failed.</summary>
    public Action Release { get; set; } = static () => { };

    /// <summary>Makes the bridge on an object of its own that survives scene loads.</summary>
    public static LaunchSplashBridge Install()
    {
        var holder = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(holder);
        return holder.AddComponent<LaunchSplashBridge>();
    }

    protected override void Start() => StartCoroutine(HideAfterFirstFrame());

    private IEnumerator HideAfterFirstFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        try
        {
            Hide();
        }
        finally
        {
            Release();
        }
        // Reached only when the hide call worked: a failed one leaves the bridge for the log to explain.
        GameObject.Destroy(GameObject);
    }
}
