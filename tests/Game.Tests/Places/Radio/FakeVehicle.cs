using System.Numerics;
using Game.Places.Radio;

namespace Game.Tests.Places.Radio;

/// <summary>A vehicle body as the radio sees it: a position, a radio volume that follows its switch, and a seat flag.</summary>
internal sealed class FakeVehicle(Vector3 position, float radioVolume = 1f) : IRadioVehicle
{
    public bool IsGone { get; set; }

    public Vector3 Position { get; set; } = position;

    public float RadioVolume { get; set; } = radioVolume;

    public bool RadioOn { get; set; } = radioVolume > 0f;

    public bool LocalCharacterSeated { get; set; }

    public bool HasBody { get; set; } = true;

    public int Switches { get; private set; }

    public void SwitchRadio()
    {
        Switches++;
        RadioOn = !RadioOn;
        RadioVolume = RadioOn ? 1f : 0f;
    }
}
