using System.Numerics;

namespace Engine.Animation;

/// <summary>A clip of a blend tree: its threshold (1D) or position (2D), and a speed of its own.</summary>
public sealed record BlendTreeChild(AnimationClip Clip, float Threshold = 0f, Vector2 Position = default, float TimeScale = 1f);
