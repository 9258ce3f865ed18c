using Engine;
using Engine.Core;

namespace Game.Character.Body;

/// <summary>
/// The base of the on-screen control layouts the HUD shows for a character's current activity (walking, a seat, a
/// weapon, a tool). The HUD binds it to its target when it shows it; it refreshes once a frame. Main thread.
/// </summary>
public class InputLayout : Behaviour
{
    protected override void Start()
    {
    }

    protected override void Update() => Refresh();

    /// <summary>Brings the shown controls up to date; once a frame.</summary>
    public virtual void Refresh()
    {
    }

    /// <summary>The layout is shown for <paramref name="target"/> (a seat for the seat layout).</summary>
    public virtual void Bind(object? target)
    {
    }
}

/// <summary>The layout shown while the character sits: it only learns which seat it serves.</summary>
public class SeatInputLayout : InputLayout
{
    /// <summary>The seat the layout serves, or none.</summary>
    public CharacterSeat? Seat { get; private set; }

    public sealed override void Bind(object? target) => BindSeat(target as CharacterSeat);

    /// <summary>Takes the seat (vehicle layouts read their controls from it).</summary>
    public virtual void BindSeat(CharacterSeat? seat) => Seat = seat;
}
