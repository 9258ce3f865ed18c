using System.Collections;
using System.Collections.Immutable;
using System.Text.RegularExpressions;
using Engine;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// The bus on which the game's parts announce named events ("ui.window.Game_window.open") with up to three
/// payloads. Listeners get every event and filter by name; routines can wait for names or patterns in which
/// "*" stands for one name segment. One bus per engine host, made by <see cref="Instance"/> and kept across scenes.
/// </summary>
/// <remarks>
/// Subscribing and unsubscribing are lock-free and safe from any thread. <see cref="Raise"/> calls the listeners
/// on the raising thread (the main thread in this game); a listener's exception reaches the raiser and the
/// listeners after it are not called for that event.
/// </remarks>
public sealed class EventManager : Behaviour
{
    public const string ObjectName = "EventManager";

    private ImmutableArray<Action<GameEvent>> listeners = ImmutableArray<Action<GameEvent>>.Empty;

    /// <summary>
    /// The bus of the current host: the live one, or a new object "EventManager" with only this component, kept
    /// across scene loads. A bus placed in a scene by hand is never the instance. Main thread.
    /// </summary>
    public static EventManager Instance
    {
        get => HostSingleton<EventManager>.Get(ObjectName, adopt: false);
    }

    public int ListenerCount => listeners.Length;

    /// <summary>
    /// The regular expression of a name pattern: the text escaped, each "*" turned into one or more characters
    /// other than ".", anchored at both ends. Case-sensitive.
    /// </summary>
    public static string PatternToRegex(string pattern) =>
        "^" + Regex.Escape(pattern).Replace("\\*", "[^.]+", StringComparison.Ordinal) + "$";

    /// <summary>Adds a listener; one added twice is called twice. Any thread.</summary>
    public void Subscribe(Action<GameEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ImmutableInterlocked.Update(ref listeners, static (list, added) => list.Add(added), listener);
    }

    /// <summary>Removes the last occurrence of a listener; one not subscribed changes nothing. Any thread.</summary>
    public void Unsubscribe(Action<GameEvent> listener)
    {
        ImmutableInterlocked.Update(
            ref listeners,
            static (list, removed) => list.LastIndexOf(removed) is var index and >= 0 ? list.RemoveAt(index) : list,
            listener);
    }

    /// <summary>
    /// Calls every listener, in subscription order, with one new <see cref="GameEvent"/>; with no listener it does
    /// nothing and allocates nothing. Listeners added or removed meanwhile count from the next event on.
    /// </summary>
    public void Raise(string name, object? payload1 = null, object? payload2 = null, object? payload3 = null)
    {
        var called = listeners;
        if (called.IsEmpty)
        {
            return;
        }
        var e = new GameEvent(name, payload1, payload2, payload3);
        foreach (var listener in called)
        {
            listener(e);
        }
    }

    /// <summary>A routine that ends when <paramref name="name"/> (a name or pattern) is raised or the time runs out; timeout ≤ 0 waits without limit.</summary>
    public IEnumerator WaitForEvent(string name, float timeout)
    {
        yield return WaitForAnyEventInto([name], null, timeout);
    }

    /// <summary>A routine that ends when one of <paramref name="names"/> is raised or the time runs out.</summary>
    public IEnumerator WaitForAnyEvent(IReadOnlyList<string> names, float timeout) => WaitForAnyEventInto(names, null, timeout);

    /// <summary><see cref="WaitForEvent"/> that fills <paramref name="result"/> when it ends.</summary>
    public IEnumerator WaitForEventInto(string name, EventWaitResult? result, float timeout) =>
        WaitForAnyEventInto([name], result, timeout);

    /// <summary>
    /// A routine that waits at least one frame, until an event whose name matches one of <paramref name="names"/>
    /// (names or patterns, tested in order) is raised, or until <paramref name="timeout"/> scaled seconds have run
    /// out (timeout ≤ 0: no limit). Of several matches before it resumes, the last one counts; a match raised in
    /// the frame in which the time runs out still counts. On a match <paramref name="result"/> gets the name and
    /// first payload; on a time-out only its time-out flag is set. Run it on a behaviour of the caller's, or
    /// nest it in a routine. Main thread.
    /// </summary>
    public IEnumerator WaitForAnyEventInto(IReadOnlyList<string> names, EventWaitResult? result, float timeout)
    {
        ArgumentNullException.ThrowIfNull(names);
        var patterns = new Regex[names.Count];
        for (var i = 0; i < patterns.Length; i++)
        {
            patterns[i] = new Regex(PatternToRegex(names[i]), RegexOptions.CultureInvariant);
        }
        GameEvent? matched = null;
        var lastResumed = Time.FrameCount;
        Action<GameEvent>? listener = null;
        listener = e =>
        {
            // A wait resumes every frame; one that missed a whole frame was stopped by its owner and will never
            // reach its own unsubscribe, so it leaves the bus here.
            if (Time.FrameCount > lastResumed + 1)
            {
                Unsubscribe(listener!);
                return;
            }
            foreach (var pattern in patterns)
            {
                if (pattern.IsMatch(e.Name))
                {
                    matched = e;
                    return;
                }
            }
        };
        Subscribe(listener);
        try
        {
            if (timeout > 0)
            {
                var remaining = timeout;
                while (matched is null && remaining > 0)
                {
                    remaining -= Time.DeltaTime;
                    yield return null;
                    lastResumed = Time.FrameCount;
                }
            }
            else
            {
                while (matched is null)
                {
                    yield return null;
                    lastResumed = Time.FrameCount;
                }
            }
        }
        finally
        {
            Unsubscribe(listener);
        }
        if (result is null)
        {
            yield break;
        }
        if (matched is not null)
        {
            result.TimedOut = false;
            result.EventName = matched.Name;
            result.Data = matched.Payload1;
        }
        else
        {
            result.TimedOut = true;
        }
    }
}
