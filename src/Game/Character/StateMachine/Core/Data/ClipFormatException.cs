namespace Morik.StateMachine.Core.Data;

/// <summary>A clip that cannot be used as it stands: a key is missing, a value has the wrong form, or the node tree is unsound.</summary>
public sealed class ClipFormatException(string message) : FormatException(message);
