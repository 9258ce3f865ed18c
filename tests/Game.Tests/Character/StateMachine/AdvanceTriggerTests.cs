/*
 * Tests a trigger volume's filter, which decides whether a passing collider runs its enter and
 * exit actions. The test builds a body, optionally makes it a networked character, and calls the
 * receiver methods itself, so no physics overlap is needed.
 */
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Tests.Core;
using Morik.StateMachine;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character.StateMachine;

/// <summary>The trigger volume that runs actions for whatever passes, or only for the character this client controls.</summary>
public sealed class AdvanceTriggerTests
{
    /// <summary>
    /// The local flag only has meaning for a character. In the last case the body has no character,
    /// so it is refused even though the flag is true.
    /// </summary>
    [Theory]
    [InlineData(AdvanceTriggerType.Anything, false, true, 1)]
    [InlineData(AdvanceTriggerType.Anything, false, false, 1)]
    [InlineData(AdvanceTriggerType.LocalCharacter, true, true, 1)]
    [InlineData(AdvanceTriggerType.LocalCharacter, true, false, 0)]
    [InlineData(AdvanceTriggerType.LocalCharacter, false, true, 0)]
    public void ItActsForAnythingOrOnlyForTheLocalCharacter(AdvanceTriggerType type, bool character, bool local, int runs)
    {
        using var test = new TestHost();
        var volume = new GameObject("door volume").AddComponent<AdvanceTrigger>();
        volume.type = type;
        var (entered, left) = (0, 0);
        volume.OnTriggerEnterAction = () => entered++;
        volume.OnTriggerExitAction = () => left++;
        var body = new GameObject("walker");
        body.AddComponent<Rigidbody>();
        var collider = body.AddComponent<SphereCollider>();
        if (character)
        {
            // The filter's answer for a character hangs on this owner's IsLocal value.
            body.AddComponent<NetworkObject>().Owner = new NetPlayer { PlayerId = 4, IsLocal = local };
            body.AddComponent<RootCharacter>();
        }
        test.Step(0.02);
        ITriggerReceiver receiver = volume;
        receiver.OnTriggerEnter(collider);
        receiver.OnTriggerExit(collider);
        // Enter and exit are counted separately, so a filter applied to just one of them would
        // fail.
        Assert.Equal((runs, runs), (entered, left));
    }
}
