using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Net.Session;

namespace Zyvel.Core;

public sealed partial class ServerHandler
{
    /// <summary>The first socket of a <see cref="Connect"/> opened and the sign-in message went out. Main thread.</summary>
    public static event Action? FirstOpened
    {
        add => AtomicDelegate.Add(ref Statics.FirstOpened, value);
        remove => AtomicDelegate.Remove(ref Statics.FirstOpened, value);
    }

    /// <summary>A sign-in result was applied: the account's identity, clock and data are fresh. Main thread.</summary>
    public static event Action? SignedIn
    {
        add => AtomicDelegate.Add(ref Statics.SignedIn, value);
        remove => AtomicDelegate.Remove(ref Statics.SignedIn, value);
    }

    /// <summary>The connection closed or failed, with why. Main thread.</summary>
    public static event Action<CloseReason>? Closed
    {
        add => AtomicDelegate.Add(ref Statics.Closed, value);
        remove => AtomicDelegate.Remove(ref Statics.Closed, value);
    }

    /// <summary>The server changed an account field ("clientFlexData", "nickname", ...). Main thread.</summary>
    public static event Action<string>? FieldChanged
    {
        add => AtomicDelegate.Add(ref Statics.FieldChanged, value);
        remove => AtomicDelegate.Remove(ref Statics.FieldChanged, value);
    }

    /// <summary>Every named push, before the subscribers of its name. Main thread.</summary>
    public static event Action<PushedEvent>? Pushed
    {
        add => AtomicDelegate.Add(ref Statics.Pushed, value);
        remove => AtomicDelegate.Remove(ref Statics.Pushed, value);
    }

    /// <summary>The id of this run's registration attempt; null until the first registering connect and after "registered".</summary>
    public static string? SessionRegisterId
    {
        get => Statics.RegisterId;
        private set => Statics.RegisterId = value;
    }

    private static readonly ServiceKey<StaticState> StaticSlot = new("ServerHandler.StaticSlot");

    private static StaticState Statics => StaticSlot.GetOrCreate(static () => new StaticState());

    /// <summary>What the handler keeps statically, one set per game client (engine host).</summary>
    private sealed class StaticState
    {
        public Action? FirstOpened;
        public Action? SignedIn;
        public Action<CloseReason>? Closed;
        public Action<string>? FieldChanged;
        public Action<PushedEvent>? Pushed;
        public string? RegisterId;
    }
}
