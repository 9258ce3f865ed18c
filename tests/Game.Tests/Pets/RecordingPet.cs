using System.Numerics;
using Game.Pets;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Pets;

/// <summary>A pet that counts its hooks and, in its free mode, moves by a set step each frame.</summary>
internal sealed class RecordingPet : PetBase
{
    public Vector3 Step { get; set; }

    public int Landings { get; private set; }

    public List<(NetPlayer? Sender, uint Id, int Value)> Events { get; } = new();

    public List<int> Holds { get; } = new();

    protected override void OnMove(int mode, float dt, ref Vector3 position, ref Quaternion rotation) => position += Step;

    protected override void OnLanded() => Landings++;

    public override void SetHold(int on) => Holds.Add(on);

    protected override void OnPetEvent(NetPlayer? sender, uint id, int value) => Events.Add((sender, id, value));
}
