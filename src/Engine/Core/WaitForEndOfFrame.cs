namespace Engine.Core;

/// <summary>Resumes after the frame was drawn, before objects destroyed in that frame go.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
