namespace Morik.StateMachine.Core.Data;

/// <summary>The kind of a clip node; stored in clip JSON as its integer value.</summary>
public enum NodeType
{
    /// <summary>Entry marker of a group: the first one is entered when its group is entered.</summary>
    Start = 0,

    /// <summary>Exit marker: entering it marks the enclosing group as ended.</summary>
    End = 1,

    /// <summary>Source of transitions that cover every state of the layer but the excepted ones.</summary>
    Any = 2,

    State = 3,

    /// <summary>A node with children.</summary>
    Group = 4,
}
