namespace Engine.Core;

/// <summary>A monotonic clock in seconds. Read on the main thread once a frame; may be read from any thread.</summary>
public interface IClock
{
    double Now { get; }
}
