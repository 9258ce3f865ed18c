namespace Engine.Ui;

/// <summary>
/// A move from one state (or from any, when <see cref="From"/> is null) to another when every condition holds
/// and, with an exit time, once the state has played that fraction of its clip.
/// </summary>
public sealed record UiAnimatorTransition(string? From, string To, IReadOnlyList<UiAnimatorCondition> Conditions, float? ExitTime = null, bool CanTransitionToSelf = false);
