namespace Game.Character.Contracts;

/// <summary>When something happened: the frame number, the game time and the wall-clock time of that moment.</summary>
public readonly record struct InteractionStamp(int Frame, double GameTime, DateTime WallClock)
{
    /// <summary>The stamp of this moment.</summary>
    public static InteractionStamp Now() => new(Engine.Core.Time.FrameCount, Engine.Core.Time.TimeAsDouble, DateTime.UtcNow);
}
