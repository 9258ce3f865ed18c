using Engine;
using Engine.Core;

namespace Game.Ui.Framework;

/// <summary>What a button hands the method it calls: the frame, the engine clock and the local time of the click.</summary>
public sealed record ClickContext(int frame, float time, DateTime timestamp)
{
    public static ClickContext Now() => new(Time.FrameCount, Time.UnscaledTime, DateTime.Now);
}
