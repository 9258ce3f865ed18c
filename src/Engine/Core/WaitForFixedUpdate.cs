namespace Engine.Core;

/// <summary>Resumes after the next fixed step's fixed-step calls.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
