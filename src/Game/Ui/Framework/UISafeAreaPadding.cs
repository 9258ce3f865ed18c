using Engine;
using Engine.Core;

namespace Game.Ui.Framework;

/// <summary>Marks a panel that the safe area pulls in from both sides instead of moving it.</summary>
public class UISafeAreaPadding : Behaviour
{
}
