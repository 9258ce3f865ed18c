namespace Game.Places;

/// <summary>A place whose page goes to the handler's area container, beside any place page. Main thread.</summary>
public class InteractiveArea : InteractionBase
{
}
