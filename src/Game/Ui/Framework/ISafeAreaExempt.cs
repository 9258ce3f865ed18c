namespace Game.Ui.Framework;

/// <summary>Marks a component whose object, and everything under it, the safe area leaves where it is.</summary>
public interface ISafeAreaExempt
{
}
