namespace Game.Data;

/// <summary>Where the character's glasses sit on the model; its placement values come with the wearables. Main thread.</summary>
public sealed class CharacterGlassesSetup
{
}
