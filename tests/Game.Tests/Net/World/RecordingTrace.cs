/*
 * Turns trace calls into lines of text in Notes, in call order, so that a test can compare the
 * whole sequence; MarkReceived adds no line, so incoming data leaves no mark.
 */
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>A connection trace that keeps every step it is told.</summary>
internal sealed class RecordingTrace(string name) : IConnectionTrace
{
    public string Name { get; } = name;

    public List<string> Notes { get; } = new();

    public void SetPhase(string phase) => Notes.Add(phase);

    public void MarkOpen() => Notes.Add("open");

    public void MarkReceived()
    {
    }

    public void RecordError(Exception? error, string message) => Notes.Add("error " + message);

    public void RecordSocketClose(int code, string reason) => Notes.Add($"close {code} {reason}");
}
