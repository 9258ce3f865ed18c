namespace Engine.Ui;

/// <summary>How a transition condition tests its parameter.</summary>
public enum UiConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and is used up by the transition).</summary>
    If = 0,

    /// <summary>A bool is false.</summary>
    IfNot = 1,

    Greater = 2,
    Less = 3,
    Equals = 4,
    NotEqual = 5,
}
