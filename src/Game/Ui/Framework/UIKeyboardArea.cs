using Engine;
using Engine.Core;

namespace Game.Ui.Framework;

/// <summary>
/// Marks an area that the keyboard lift keeps above the keyboard as a whole when a field inside it is focused
/// (a message box with its send button, say), instead of the field alone. Main thread.
/// </summary>
public sealed class UIKeyboardArea : Behaviour
{
}
