using Game.Core;

namespace Game.Data;

/// <summary>A wheel of fortune; its next spin time lives under "interactive" / "WheelOfFortune" / name. Main thread.</summary>
public sealed class WheelOfFortuneData
{
    public string name { get; set; } = "";

    public string? title { get; set; }

    /// <summary>The wheel's kind ("dailyFree").</summary>
    public string type { get; set; } = "";

    public DataNode StateNode => PlayerState.Root.Child("interactive").Child("WheelOfFortune").Child(name);

    /// <summary>The stored "nextSpinTime"; the earliest date when never spun.</summary>
    public DateTime NextSpinTime => StateNode.Child("nextSpinTime").GetDate(DateTime.MinValue);

    /// <summary>Now is at or after <see cref="NextSpinTime"/>: a wheel never spun can be spun.</summary>
    public bool CanSpin => PlayerState.Now >= NextSpinTime;
}
