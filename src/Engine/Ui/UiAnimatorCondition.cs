namespace Engine.Ui;

/// <summary>One test a transition needs: a parameter, how it is tested and, for numbers, against what.</summary>
public readonly record struct UiAnimatorCondition(string Parameter, UiConditionMode Mode, float Threshold = 0);
