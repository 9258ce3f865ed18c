namespace Engine.Core;

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => condition();
}
