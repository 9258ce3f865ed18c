using Engine.Core;

namespace Engine.Ui;

/// <summary>A value at a time (seconds from the clip's start).</summary>
public readonly record struct UiKeyframe(float Time, float Value);
