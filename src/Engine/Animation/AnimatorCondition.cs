namespace Engine.Animation;

/// <summary>A test of one parameter; a transition fires when all of its conditions hold.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
