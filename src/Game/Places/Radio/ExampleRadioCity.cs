using Engine;
using Engine.Core;

namespace Game.Places.Radio;

/// <summary>
/// A sample driver that feeds the city radio a local clock in place of the game's: <see cref="startTime"/> plus the
/// real time since start-up. Test controls move the programme (<see cref="SetOffset"/>) and switch the cabin
/// sound (<see cref="SetInDoor"/>). Main thread.
/// </summary>
public sealed class ExampleRadioCity : Behaviour
{
    /// <summary>The largest random programme offset, seconds.</summary>
    public const double MaxRandomOffset = 3600;

    [SerializeField]
    public RadioCity? radio;

    [SerializeField]
    public double startTime;

    public void RandomizeOffset()
    {
        if (radio is not null)
        {
            radio.startOffset = Random.Shared.NextDouble() * MaxRandomOffset;
        }
    }

    public void SetOffset(double seconds)
    {
        if (radio is not null)
        {
            radio.startOffset = seconds;
        }
    }

    public void SetInDoor(bool inDoor)
    {
        if (RadioCity.Instance is { } instance)
        {
            instance.InDoor = inDoor;
        }
    }

    protected override void Start()
    {
        radio ??= GetComponent<RadioCity>();
        if (radio is null)
        {
            return;
        }

        var start = startTime;
        radio.timeSource = () => start + Time.RealtimeSinceStartup;
        radio.SetTime(radio.timeSource());
    }
}
