using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// Owns the game's named input functions, makes them on demand by name and steps them once a frame: every function
/// is stepped, then every value is cleared, then each registered on-screen control writes its state for the next
/// step. Writers that run later in the frame (the keyboard handler) write into the values that the next step reads.
/// Main thread; one per host, reached through <see cref="Instance"/>.
/// </summary>
public sealed class InputSystemManager : Behaviour
{
    public const string ObjectName = "InputSystemManager";

    /// <summary>The game-pad functions, in the order they are made.</summary>
    public static readonly IReadOnlyList<string> GamePadNames =
        ["x", "circle", "tris", "box", "leftStick", "rightStick", "l1", "r1", "l2", "l3", "r2", "r3", "arrowR", "arrowU", "arrowL"];

    private readonly List<InputFunction> functions = new();
    private readonly List<UIJoyBase> joys = new();
    private readonly InputFunction[] pad = new InputFunction[15];

    // The pad functions read as statics, but each resolves through the current host's manager, so that two game
    // clients in one process (tests, a server beside a client) never share or overwrite each other's.
    public static InputFunction? x => Instance?.pad[0];

    public static InputFunction? circle => Instance?.pad[1];

    public static InputFunction? tris => Instance?.pad[2];

    public static InputFunction? box => Instance?.pad[3];

    public static InputFunction? leftStick => Instance?.pad[4];

    public static InputFunction? rightStick => Instance?.pad[5];

    public static InputFunction? l1 => Instance?.pad[6];

    public static InputFunction? r1 => Instance?.pad[7];

    public static InputFunction? l2 => Instance?.pad[8];

    public static InputFunction? l3 => Instance?.pad[9];

    public static InputFunction? r2 => Instance?.pad[10];

    public static InputFunction? r3 => Instance?.pad[11];

    public static InputFunction? arrowR => Instance?.pad[12];

    public static InputFunction? arrowU => Instance?.pad[13];

    public static InputFunction? arrowL => Instance?.pad[14];


    /// <summary>While false, every write into a function is ignored (so each reads as released at the next step).</summary>
    public bool inputEnabled;

    /// <summary>A response curve the controls may shape stick values with (linear unless the scene sets one).</summary>
    public AnimationCurve curve1 = AnimationCurve.LinearRamp(0f, 0f, 1f, 1f);

    /// <summary>The live manager of the current host, or null.</summary>
    public static InputSystemManager? Instance => HostSingleton<InputSystemManager>.Live();

    public IReadOnlyList<InputFunction> Functions => functions;

    public IReadOnlyList<UIJoyBase> Joys => joys;

    /// <summary>The function named exactly <paramref name="name"/> (case counts), made and kept when there is none yet.</summary>
    public InputFunction GetFunction(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var f in functions)
        {
            if (string.Equals(f.name, name, StringComparison.Ordinal))
            {
                return f;
            }
        }
        var made = new InputFunction(name, this);
        functions.Add(made);
        return made;
    }

    /// <summary>Adds an on-screen control, which then writes its state into its functions once a frame.</summary>
    public void RegisterJoy(UIJoyBase joy)
    {
        ArgumentNullException.ThrowIfNull(joy);
        joys.Add(joy);
    }

    /// <summary>The frame's input step; the scene's manager runs it in its update, tests may call it directly.</summary>
    public void Step()
    {
        foreach (var f in functions)
        {
            f.Tick();
        }
        foreach (var f in functions)
        {
            f.ResetValues();
        }
        for (var i = joys.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.IsAlive(joys[i]))
            {
                joys.RemoveAt(i);
            }
        }
        foreach (var joy in joys)
        {
            if (!joy.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                joy.WriteInput(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Input] control " + joy.GameObject.Name);
            }
        }
    }

    protected override void Awake()
    {
        if (!HostSingleton<InputSystemManager>.Claim(this))
        {
            Log.Warning("[Input] a second input manager in one game is ignored: " + GameObject.Name);
            Enabled = false;
            return;
        }
        functions.Clear();
        for (var i = 0; i < GamePadNames.Count; i++)
        {
            pad[i] = GetFunction(GamePadNames[i]);
        }
        inputEnabled = true;
    }

    protected override void Update() => Step();

    protected override void OnDestroy() => HostSingleton<InputSystemManager>.Release(this);
}
