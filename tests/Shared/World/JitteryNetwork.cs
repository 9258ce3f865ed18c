using LocalServer.World;

namespace Tests.Shared.World;

/// <summary>The bad network the smoothing tests drive their clients through.</summary>
public static class JitteryNetwork
{
    /// <summary>Every frame the server sends waits 50 ms and up to 100 ms more at random; one in ten is held back 50 ms longer.</summary>
    public static void MakeJittery(this WorldFaults faults)
    {
        faults.DelayMs = 50;
        faults.JitterMs = 100;
        faults.HoldBackPercent = 10;
        faults.HoldBackMs = 50;
    }
}
