using System.Diagnostics;
using System.Net;
using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Net.Session;

/// <summary>
/// What the session asks of the device: the UTC time, a monotonic clock, the network's reachability and the device's
/// identity. One set per game client (per engine host); tests replace members to play another day, a device without a
/// network or another device.
/// </summary>
/// <remarks>Main thread of the host.</remarks>
public sealed class SessionServices
{
    private static readonly long ProcessStart = Stopwatch.GetTimestamp();
    private static readonly ServiceKey<SessionServices> Slot = new("SessionServices.Slot");

    public SessionServices()
    {
        Reachability = new SystemNetworkReachability(this);
        Device = new DesktopDeviceIdentity();
    }

    /// <summary>The set of the current host (made on first use). Needs a current host.</summary>
    public static SessionServices Current => Slot.GetOrCreate(static () => new SessionServices());

    /// <summary>The current UTC time: remembered-for-a-day values and failure records are dated with it.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Seconds on the host's clock (the injectable one), or since the process started when there is no host.</summary>
    public static double MonotonicNow =>
        EngineHost.Current?.RealtimeNow ?? Stopwatch.GetElapsedTime(ProcessStart).TotalSeconds;

    /// <summary>The device's network.</summary>
    public INetworkReachability Reachability { get; set; }

    /// <summary>The device record and identifiers sent at sign-in.</summary>
    public IDeviceIdentity Device { get; set; }

    /// <summary>The server being connected is on this machine (see <see cref="SystemNetworkReachability"/>).</summary>
    public bool TargetIsLoopback { get; private set; }

    /// <summary>The device's network now.</summary>
    public NetworkReachability Network => Reachability.Current;

    /// <summary>Notes the host the session connects to next.</summary>
    public void NoteTarget(Uri target)
    {
        ArgumentNullException.ThrowIfNull(target);
        TargetIsLoopback = target.IsLoopback
            || (IPAddress.TryParse(target.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));
    }
}
