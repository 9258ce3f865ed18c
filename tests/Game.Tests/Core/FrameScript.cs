using Engine;
using Engine.Core;

namespace Game.Tests.Core;

/// <summary>A behaviour that runs the test's code in its frame call (before the frame's routines resume).</summary>
internal sealed class FrameScript : Behaviour
{
    public Action<int>? OnUpdate { get; set; }

    public static FrameScript Make(string name = "script") => new GameObject(name).AddComponent<FrameScript>();

    protected override void Update() => OnUpdate?.Invoke(Time.FrameCount);
}
