using System.Numerics;
using Engine;
using Engine.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Moves a part (a door, a gate) between a start and an end pose along a short key-framed path, in the parent's
/// space. The position on the path's time line persists between transitions, so reversing half-way runs back from
/// where the part stands and takes only the time it covered. The scene binds the switches; an owner shares its
/// switch with <see cref="SendState"/>, applied elsewhere through the owner-checked remote call and kept for the
/// players who come later in the object's state parameter, which a late joiner shows at once (the part placed at
/// its pose). The object that carries the switch is the nearest networked object in its parents, or the one set in
/// <see cref="Network"/>. Main thread.
/// </summary>
public sealed class NetSimpleTransition : Behaviour
{
    /// <summary>Name of the remote call that carries a switch.</summary>
    public const string StateCall = "NetTransitionState";

    /// <summary>Name of the parameter that holds the state (true: the end pose) on the object that carries it.</summary>
    public const string StateParam = "transitionState";

    /// <summary>The moving part; set in the scene.</summary>
    [SerializeField]
    public Transform? targetTransform;

    /// <summary>The path, in rising time order, first key at time 0; set in the scene.</summary>
    [SerializeField]
    public KeyPos[] keyPositions = [];

    /// <summary>A transition is under way.</summary>
    public bool isRunning;

    // The running transition's state, advanced by the frame rather than by a routine: a door that swings whenever
    // someone walks by would otherwise make a routine and its enumerator at every swing.
    private bool runningTo;
    private double runningStart;
    private double runningElapsed;

    /// <summary>Seconds on the path's time line; starts at 0 and persists between transitions.</summary>
    public float currentTime;

    private FixtureLink? link;

    private FixtureLink Link => link ??= new FixtureLink(this, StateCall, StateParam, (state, atOnce) =>
    {
        if (State == state)
        {
            return;
        }

        if (atOnce)
        {
            Settle(state);
        }
        else
        {
            SetState(state);
        }
    });

    /// <summary>The state last switched to (true: the end pose); none before the first switch.</summary>
    public bool? State { get; private set; }

    /// <summary>
    /// The networked object that carries the switch: the one set here (a fixture of the scene bound to an object
    /// spawned for it, which it then answers for), while it lives; else the nearest in its parents. Set or found,
    /// the state its parameter holds is shown at once.
    /// </summary>
    public NetworkObject? Network
    {
        get => Link.Network;
        set => Link.Bind(value);
    }

    /// <summary>The routine's clock: real seconds, so a paused or scaled game clock does not hold a door half open.</summary>
    private static double Clock() => EngineHost.Current?.RealtimeNow ?? 0d;

    /// <summary>Time of the last key; 0 for no keys.</summary>
    public static float GetDuration(KeyPos[]? keys) => keys is null || keys.Length == 0 ? 0f : keys[^1].time;

    /// <summary>The path's position at time <paramref name="t"/>.</summary>
    public static Vector3 EvaluatePosition(KeyPos[] keys, float t) => Evaluate(keys, t, static k => k.position);

    /// <summary>The path's Euler rotation at time <paramref name="t"/>.</summary>
    public static Vector3 EvaluateRotation(KeyPos[] keys, float t) => Evaluate(keys, t, static k => k.rotation);

    /// <summary>Animates to the end pose (true) or the start pose (false), replacing a running transition.</summary>
    public void SetState(bool state)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        State = state;
        runningTo = state;
        runningStart = Clock();
        runningElapsed = 0d;
        isRunning = true;
        Advance();
    }

    /// <summary>Jumps to the last key's pose (true) or the first's (false); a running transition carries on from its own time line.</summary>
    public void SetStateForce(bool state)
    {
        if (keyPositions is not { Length: > 0 } keys)
        {
            return;
        }

        State = state;
        Place(state ? keys[^1] : keys[0]);
    }

    /// <summary>The owner's switch: run here at once, sent to every other client and kept in the state parameter.</summary>
    public void SendState(bool state)
    {
        if (Link.Network is { IsMine: true })
        {
            SetState(state);
            Link.Send(state);
        }
    }

    [NetRpc]
    public void NetTransitionState(NetPlayer sender, bool state)
    {
        if (Link.Accept(sender))
        {
            SetState(state);
        }
    }

    protected override void Start() => Link.Listen();

    protected override void OnDestroy() => link?.Release();

    /// <summary>
    /// A state shown at once, as a player who comes later finds it: the part at that end of the path, the time line
    /// there too (so the next switch runs the whole way back), no transition running.
    /// </summary>
    private void Settle(bool state)
    {
        State = state;
        isRunning = false;
        if (keyPositions is not { Length: > 0 } keys)
        {
            return;
        }

        currentTime = state ? GetDuration(keys) : 0f;
        Place(state ? keys[^1] : keys[0]);
    }

    private static Vector3 Evaluate(KeyPos[] keys, float t, Func<KeyPos, Vector3> value)
    {
        if (keys.Length == 1)
        {
            return value(keys[0]);
        }

        for (var i = 0; i + 1 < keys.Length; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (a.time <= t && t <= b.time)
            {
                var span = b.time - a.time;
                var u = span > 0f ? (t - a.time) / span : 0f;
                return Vector3.Lerp(value(a), value(b), u);
            }
        }

        return value(keys[^1]);
    }

    protected override void Update()
    {
        if (isRunning)
        {
            Advance();
        }
    }

    /// <summary>Moves the part along the path by the real time since the last step; at the target it ends the transition.</summary>
    private void Advance()
    {
        var keys = keyPositions;
        if (keys is not { Length: > 0 })
        {
            isRunning = false;
            return;
        }

        var target = runningTo ? GetDuration(keys) : 0f;
        if (MathF.Abs(currentTime - target) > 0.01f)
        {
            var elapsed = Clock() - runningStart;
            var step = (float)(elapsed - runningElapsed);
            runningElapsed = elapsed;
            currentTime = currentTime < target ? MathF.Min(currentTime + step, target) : MathF.Max(currentTime - step, target);
            if (targetTransform is not null)
            {
                targetTransform.LocalPosition = EvaluatePosition(keys, currentTime);
                targetTransform.LocalEulerAngles = EvaluateRotation(keys, currentTime);
            }

            return;
        }

        Place(runningTo ? keys[^1] : keys[0]);
        isRunning = false;
    }

    private void Place(KeyPos key)
    {
        if (targetTransform is not null)
        {
            targetTransform.LocalPosition = key.position;
            targetTransform.LocalEulerAngles = key.rotation;
        }
    }
}
