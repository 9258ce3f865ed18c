using Zyvel.GameNetwork.General;

namespace Game.Character.Contracts;

/// <summary>The receivers of an interactive place that the characters' interaction calls feed. Main thread.</summary>
public interface IInteractionReceiver
{
    void OnInteractionInteger(NetPlayer sender, byte code, int value);

    void OnInteractionString(NetPlayer sender, string first, string second, InteractionStamp stamp);
}
