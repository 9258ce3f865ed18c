namespace Engine.Core;

/// <summary>A wait that is asked once a frame, from the next frame on, whether it still holds.</summary>
public abstract class CustomYield
{
    public abstract bool KeepWaiting { get; }
}
