using Engine;
using Engine.Core;
using Engine.Audio;
using Game.Core;

namespace Game.Places.Slots;

/// <summary>
/// The one step every HUD slot's tap runs before its own. It refuses the tap while the interaction handler blocks
/// taps, and lets one tap through per frame: slots overlap at the bottom of the screen, and a tap (or the T key and
/// a tap together) that reached two of them would start two things at once. A tap let through gives the same short
/// click wherever it landed, and is counted with its time. Main thread.
/// </summary>
public static class SlotTap
{
    private static readonly AudioClip TapClip = SynthClips.Click(1400f, 0.03f, 0.5f);
    private static readonly Engine.Core.ServiceKey<State> Key = new("SlotTap.State");

    private sealed class State
    {
        public int LastFrame = -1;
        public UIInteractionSlotBase? LastSlot;
        public int Count;
        public float LastTapTime = -1f;
    }

    // Kept per game host: two games in one process (tests, two windows) tap on their own.
    private static State Current => Engine.Core.EngineHost.Current is null ? new State() : Key.GetOrCreate(() => new State());

    /// <summary>Taps let through since this game started.</summary>
    public static int Count => Key.Value?.Count ?? 0;

    /// <summary>The game time of the last tap let through; negative before the first.</summary>
    public static float LastTapTime => Key.Value?.LastTapTime ?? -1f;

    /// <summary>
    /// Whether <paramref name="slot"/>'s tap goes ahead: not while taps are blocked, and not when another slot has
    /// already been tapped this frame (the same slot may run again: its own busy rule decides then).
    /// </summary>
    public static bool Admit(UIInteractionSlotBase slot)
    {
        if (InteractionHandler.Instance is { tapsBlocked: true })
        {
            return false;
        }

        var state = Current;
        var frame = Time.FrameCount;
        if (frame == state.LastFrame && state.LastSlot is not null && !ReferenceEquals(state.LastSlot, slot) && Engine.Core.EngineObject.IsAlive(state.LastSlot))
        {
            return false;
        }

        state.LastFrame = frame;
        state.LastSlot = slot;
        state.Count++;
        state.LastTapTime = Time.TimeSinceStart;
        AudioManager.Existing?.PlayClip(TapClip, 1f);
        return true;
    }
}
