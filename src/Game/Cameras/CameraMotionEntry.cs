namespace Game.Cameras;

/// <summary>One running camera motion: its style, start, length, weight and the phase of its waves.</summary>
public readonly record struct CameraMotionEntry(CameraMotionStyle Style, float Start, float Duration, float Weight, float Phase);
