using Engine.Core;

namespace Engine.Ui;

/// <summary>A method called by name on the animated object when the clip passes <paramref name="Time"/>.</summary>
public readonly record struct UiAnimationEvent(float Time, string Method, object? Argument = null);
