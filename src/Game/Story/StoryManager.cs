using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;

namespace Game.Story;

/// <summary>The story controller of the city; one per host. Main thread.</summary>
public sealed class StoryManager : Behaviour
{
    public static StoryManager? Instance => HostSingleton<StoryManager>.Live();

    /// <summary>The first tutorial's story is running (it exists and has not reached its end); HUD parts stay away meanwhile.</summary>
    public bool TutorialRunning { get; set; }

    /// <summary>How many times the current story state has been started again.</summary>
    public int Restarts { get; private set; }

    /// <summary>Raised when the current story state starts again.</summary>
    public event Action? StateRestarted;

    /// <summary>Starts the current story state again (after the world session came back).</summary>
    public void RestartCurrentState()
    {
        Restarts++;
        Log.Info("[Story] the current story state starts again");
        SafeRaise.Raise(StateRestarted, "[Story] state restarted");
    }

    protected override void Awake() => HostSingleton<StoryManager>.Claim(this);

    protected override void OnDestroy() => HostSingleton<StoryManager>.Release(this);
}
