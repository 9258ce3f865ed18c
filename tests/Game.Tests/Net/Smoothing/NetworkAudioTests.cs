/*
 * Checks NetworkAudioFX, which plays an effect on the caller's machine and sends a text id so that
 * other clients play the same clip. Scene builds a joined world, an audio kit and one object with
 * the given owner; tests then either start an effect through Fx or hand in a peer's call with
 * Deliver. Results are read from the plays the audio kit records and the messages the world kit
 * records as sent.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Tests.Core.Audio;
using Game.Tests.Net.World;
using Game.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.Smoothing;

/// <summary>Sound effects that every client hears on its copy of an object.</summary>
public sealed class NetworkAudioTests
{
    /// <summary>
    /// Owner 1 makes the object this client's own, for tests that send; owner 2 makes it a peer's,
    /// for tests that receive.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene(uint owner)
        {
            Kit = new WorldKit();
            Kit.Join();
            Audio = new AudioKit(hostOf: Kit);
            Object = Kit.Handler.Spawn(60, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, owner)!;
            Source = Object.GameObject.AddComponent<AudioSource>();
            Fx = Object.GameObject.AddComponent<NetworkAudioFX>();
            Fx.targetAudioSource = Source;
            Object.RegisterRpcHandlers();
        }

        public WorldKit Kit { get; }

        public AudioKit Audio { get; }

        public NetworkObject Object { get; }

        public AudioSource Source { get; }

        public NetworkAudioFX Fx { get; }

        /// <summary>
        /// Counts plays through this object's own source, compared by reference, so a sound played
        /// elsewhere does not count.
        /// </summary>
        public int PlaysHere => Audio.Plays.Count(p => ReferenceEquals(p.Source, Source));

        public int CallsSent => Kit.Sent.Count(s => s.Kind == 15);

        /// <summary>
        /// The sender must be a player the handler already knows, since the lookup result is used
        /// without a null check. The id reads as effect name, clip index and volume, separated by
        /// commas.
        /// </summary>
        public void Deliver(uint sender, string id) =>
            Object.DeliverRpc(NetworkObject.GetNameHash(NetworkAudioFX.PlayCall), Kit.Handler.FindPlayer(sender)!, [WorldValue.FromString(id)]);

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void TheSenderHearsItsSoundOnceAndTheCallGoesOut()
    {
        using var s = new Scene(owner: 1);
        s.Fx.PlayAudioFx("door", 0.5f);
        s.Kit.Step();
        Assert.Equal(1, s.PlaysHere);
        Assert.Equal(1, s.CallsSent);

        // The server relays the call to everyone, the sender included.
        s.Deliver(1, "door,1,0.5");
        // The count staying at one shows that the sender ignores its own call when it comes back;
        // otherwise it would hear the sound twice.
        Assert.Equal(1, s.PlaysHere);
    }

    [Fact]
    public void AnotherClientPlaysTheVeryClipTheSenderChose()
    {
        using var s = new Scene(owner: 2);
        s.Deliver(2, "door,2,0.5");
        var play = Assert.Single(s.Audio.Plays);
        // The index in the id picks the clip, so the receiver makes no choice of its own that
        // could differ from the sender's.
        Assert.Same(s.Audio.Clips[2], play.Clip);
        Assert.Same(s.Source, play.Source);
    }

    [Fact]
    public void AnEffectWithoutARecordPlaysAndSendsNothingAndALocalOneIsNotSent()
    {
        using var s = new Scene(owner: 1);
        // Neither this name nor the car and wall pair has a record, so there is nothing to play
        // and no call may go out for it either.
        s.Fx.PlayAudioFx("window", 1);
        s.Fx.PlayCollisionFx("car", "wall", 1);
        s.Kit.Step();
        Assert.Equal((0, 0), (s.PlaysHere, s.CallsSent));
        s.Fx.PlayAudioFxLocal("door", 1);
        s.Kit.Step();
        Assert.Equal((1, 0), (s.PlaysHere, s.CallsSent));
    }

    /// <summary>
    /// The first row names an unknown effect, the second a known one with a clip index it does not
    /// have. Both come from a peer, so they must end quietly.
    /// </summary>
    [Theory]
    [InlineData("window,0,1")]
    [InlineData("door,7,1")]
    public void AReceivedIdOfAMissingRecordOrClipPlaysNothing(string id)
    {
        using var s = new Scene(owner: 2);
        using var log = new LogCapture();
        s.Deliver(2, id);
        Assert.Equal(0, s.PlaysHere);
    }

    [Theory]
    [InlineData("door,0,1000", 1f)]
    [InlineData("door,0,1e30", 1f)]
    [InlineData("door,0,1.5", 1f)]
    [InlineData("door,0,1", 1f)]
    [InlineData("door,0,0.25", 0.25f)]
    public void AReceivedIdPlaysNoLouderThanFullVolume(string id, float volume)
    {
        using var s = new Scene(owner: 2);
        s.Deliver(2, id);
        var play = Assert.Single(s.Audio.Plays);
        // The volume in the id is capped at 1 before the effects setting scales it, so 1000 and
        // 1e30 both play at exactly that setting, while 0.25 stays a quarter of it.
        Assert.Equal(volume * SettingsManager.AudioSfx, play.Volume, 5);
    }

    [Fact]
    public void APeersCallWithAnArgumentThatIsNoTextIsLoggedAndPlaysNothing()
    {
        using var s = new Scene(owner: 2);
        using var log = new LogCapture();
        // Two malformed calls, one with a vector in place of the text and one with no argument at
        // all. Reaching the assertions shows that neither lets an exception out of DeliverRpc.
        s.Object.DeliverRpc(NetworkObject.GetNameHash(NetworkAudioFX.PlayCall), s.Kit.Handler.FindPlayer(2)!, [WorldValue.FromVector3(Vector3.One)]);
        s.Object.DeliverRpc(NetworkObject.GetNameHash(NetworkAudioFX.PlayCall), s.Kit.Handler.FindPlayer(2)!, []);
        Assert.Equal(0, s.PlaysHere);
        Assert.NotEmpty(log.Containing("[GameNetwork]"));
    }
}
