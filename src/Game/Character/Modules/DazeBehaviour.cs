using System.Numerics;
using Engine.Core;
using Game.Cameras;
using Game.Effects;
using Zyvel.GameNetwork.General;

namespace Game.Character.Modules;

/// <summary>
/// The daze after a hit: for a while the camera sways, the screen edge darkens and the character moves at 60 %
/// speed. The daze runs on the client that controls the character; a daze asked for anywhere else travels there as
/// a module event. Main thread.
/// </summary>
public sealed class DazeBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 2;

    public const byte DazeCode = 0;

    /// <summary>A dazed character moves at this share of its speed.</summary>
    public const float SpeedFactor = 0.6f;

    /// <summary>Engine time in seconds at which the daze ends.</summary>
    public float dazedUntil;

    public DazeBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>Game time in seconds; tests give their own.</summary>
    public Func<float> Clock { get; set; } = static () => Time.TimeSinceStart;

    /// <summary>Only the owner's client drives it; copies hear of it through its events.</summary>
    public override bool RunsOnCopies() => false;

    public bool IsDazed => Enabled && Clock() <= dazedUntil;

    /// <summary>The duration in whole milliseconds, as the event carries it.</summary>
    public static int ToMilliseconds(float seconds) =>
        float.IsFinite(seconds) ? (int)Math.Clamp(MathF.Round(seconds * 1000f, MidpointRounding.ToEven), int.MinValue, int.MaxValue) : 0;

    /// <summary>
    /// Dazes the character for <paramref name="seconds"/>. The event would never reach this client's own module
    /// (events skip their sender), so on the controlling client the daze starts here at once.
    /// </summary>
    public void Daze(float seconds)
    {
        var ms = ToMilliseconds(seconds);
        if (ms <= 0)
        {
            return;
        }

        if (Owner is { } root && (root.NetworkObject is null || root.IsOwner()))
        {
            Begin(ms);
            return;
        }

        SendInt(DazeCode, ms);
    }

    public override void OnBehaviourInt(NetPlayer sender, byte code, int value)
    {
        if (code != DazeCode || value <= 0 || Owner is not { } root || (root.NetworkObject is not null && !root.IsOwner()))
        {
            return;
        }

        Begin(value);
    }

    public override void OnUpdate()
    {
        if (Clock() > dazedUntil)
        {
            Enabled = false;
        }
    }

    public override Vector3 OnVelocity(Vector3 velocity) => velocity * SpeedFactor;

    public override void OnShutdown() => CameraMotionPlayer.Stop(CameraMotionPlayer.DefaultStyle);

    // A new daze replaces the end time with its own.
    private void Begin(int milliseconds)
    {
        var now = Clock();
        dazedUntil = now + (milliseconds / 1000f);
        Enabled = true;
        var left = dazedUntil - now;
        CameraMotionPlayer.Play(CameraMotionPlayer.DefaultStyle, left, 1f);
        ScreenEdge.Flash(ScreenEdgeStyle.Daze, left, 1f);
    }
}
