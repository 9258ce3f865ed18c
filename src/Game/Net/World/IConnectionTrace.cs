namespace Zyvel.GameNetwork.General;

/// <summary>The trace of one connection attempt of the world session, which names the cause when the attempt ends. Main thread.</summary>
public interface IConnectionTrace
{
    /// <summary>Notes a step of the attempt ("connecting", "session replaced", "join stalled" ...).</summary>
    void SetPhase(string phase);

    /// <summary>The socket opened.</summary>
    void MarkOpen();

    /// <summary>A message arrived.</summary>
    void MarkReceived();

    /// <summary>The socket reported a failure.</summary>
    void RecordError(Exception? error, string message);

    /// <summary>The attempt ended with a close: writes the one line of the attempt.</summary>
    void RecordSocketClose(int code, string reason);
}
