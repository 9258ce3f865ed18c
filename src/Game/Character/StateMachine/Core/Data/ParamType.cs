namespace Morik.StateMachine.Core.Data;

/// <summary>The type of a public parameter; stored in clip JSON as its integer value, named by its text at run time.</summary>
public enum ParamType
{
    Float = 0,
    Int = 1,
    Bool = 2,
    String = 3,
    Trigger = 4,
}
