/*
 * Appends a short text to Hooks from its hook overrides, so a test can compare which hooks ran and
 * in what order. Event hooks also write their code and value.
 */
using System.Numerics;
using Game.Character;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

/// <summary>A module that writes down every hook it gets.</summary>
internal sealed class RecordingModule : CharacterBehaviour
{
    private readonly bool copies;

    public RecordingModule(RootCharacter owner, bool copies)
        : base(owner) => this.copies = copies;

    public List<string> Hooks { get; } = new();

    /// <summary>
    /// Gives back the constructor's value, so one class can play both kinds of module.
    /// </summary>
    public override bool RunsOnCopies() => copies;

    public override void OnStart() => Hooks.Add("start");

    public override void OnShutdown() => Hooks.Add("shutdown");

    public override void OnUpdate() => Hooks.Add("frame");

    public override void OnLateUpdate() => Hooks.Add("late");

    public override void OnFixedUpdate() => Hooks.Add("fixed");

    public override void OnRunnerUpdate() => Hooks.Add("runner");

    public override void OnRunnerLateUpdate() => Hooks.Add("runnerLate");

    public override void OnRootStart() => Hooks.Add("rootStart");

    public override void OnBehaviourInt(NetPlayer sender, byte code, int value) => Hooks.Add($"int {code} {value}");

    /// <summary>
    /// The vector is left out, so code 0 with value 2 reads "vector 0 2" whatever the vector was.
    /// </summary>
    public override void OnBehaviourVector(NetPlayer sender, byte code, int value, Vector3 vector) => Hooks.Add($"vector {code} {value}");
}
