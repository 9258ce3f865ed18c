namespace Engine.Core;

/// <summary>Waits until the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => !condition();
}
