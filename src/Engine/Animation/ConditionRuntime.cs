namespace Engine.Animation;

/// <summary>A condition on a parameter index; -1 (a parameter the controller lacks) never holds.</summary>
internal readonly record struct ConditionRuntime(int Parameter, AnimatorConditionMode Mode, float Threshold);
