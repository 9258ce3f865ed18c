namespace Game.Character.Contracts;

/// <summary>The HUD's on-screen input layouts: one shown at a time, for a character. Main thread.</summary>
public interface IInputLayouts
{
    /// <summary>The name of the layout shown.</summary>
    string Shown { get; }

    void Show(string name, RootCharacter character);
}
