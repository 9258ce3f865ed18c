/*
 * Keeps the animator's parameter values and lets callers read and write them by name or by hash.
 * Names are hashed first, so both forms meet in one lookup that yields an index, and Set or Get
 * then has Check confirm that index and the type before touching the value. A bad request is
 * logged and leaves the values as they were. BuildParameters fills the hash map and the two arrays
 * together from the controller; SaveParameters must run before it if current values are to
 * survive.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Maps a name hash to the index shared by parameters and values. When a hash repeats, only its
    /// first index is here.
    /// </summary>
    private readonly Dictionary<int, int> parameterByHash = new();
    private AnimatorParameter[] parameters = [];
    /// <summary>
    /// One float per parameter, whatever its type: bools and triggers are 0 or 1, and integers are
    /// converted, which is exact up to 16,777,216 in magnitude.
    /// </summary>
    private float[] values = [];

    /// <summary>The controller's parameters, in its order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public int ParameterCount => parameters.Length;

    public void SetFloat(string name, float value) => Set(Lookup(name), name, AnimatorParameterType.Float, value);

    public void SetFloat(int hash, float value) => Set(Lookup(hash), null, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(Lookup(name), name, AnimatorParameterType.Float);

    public float GetFloat(int hash) => Get(Lookup(hash), null, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(Lookup(name), name, AnimatorParameterType.Int, value);

    public void SetInteger(int hash, int value) => Set(Lookup(hash), null, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(Lookup(name), name, AnimatorParameterType.Int);

    public int GetInteger(int hash) => (int)Get(Lookup(hash), null, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(Lookup(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetBool(int hash, bool value) => Set(Lookup(hash), null, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(Lookup(name), name, AnimatorParameterType.Bool) != 0f;

    public bool GetBool(int hash) => Get(Lookup(hash), null, AnimatorParameterType.Bool) != 0f;

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or until it is reset.</summary>
    public void SetTrigger(string name) => Set(Lookup(name), name, AnimatorParameterType.Trigger, 1f);

    public void SetTrigger(int hash) => Set(Lookup(hash), null, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(Lookup(name), name, AnimatorParameterType.Trigger, 0f);

    public void ResetTrigger(int hash) => Set(Lookup(hash), null, AnimatorParameterType.Trigger, 0f);

    /// <summary>Whether the controller has a parameter of that name hash.</summary>
    public bool HasParameter(int hash) => parameterByHash.ContainsKey(hash);

    private (int Index, int Hash) Lookup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Lookup(StringToHash(name));
    }

    /// <summary>
    /// An unknown hash gives index -1 instead of failing; the hash travels along so that Check can
    /// report it when there is no name.
    /// </summary>
    private (int Index, int Hash) Lookup(int hash) => (parameterByHash.TryGetValue(hash, out var i) ? i : -1, hash);

    private void Set((int Index, int Hash) p, string? name, AnimatorParameterType type, float value)
    {
        if (!Check(p, name, type))
        {
            return;
        }
        // Tested after Check, because the message reads parameters[p.Index], which needs a valid
        // index.
        if (!float.IsFinite(value))
        {
            AnimationLog.ErrorOnce($"'{Name}' was given {value} for the parameter '{parameters[p.Index].Name}'; it keeps its value");
            return;
        }
        values[p.Index] = value;
    }

    /// <summary>
    /// A failed check reads as 0, so GetBool gives false for a missing parameter.
    /// </summary>
    private float Get((int Index, int Hash) p, string? name, AnimatorParameterType type) => Check(p, name, type, reading: true) ? values[p.Index] : 0f;

    /// <summary>
    /// Types must match exactly, with one exception for reads: GetBool on a set trigger returns
    /// true, while SetBool on the same trigger is refused.
    /// </summary>
    private bool Check((int Index, int Hash) p, string? name, AnimatorParameterType type, bool reading = false)
    {
        if (p.Index < 0)
        {
            AnimationLog.ErrorOnce($"'{Name}' has no parameter '{name ?? p.Hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'{(controller is null ? " (it has no controller)" : $" in controller '{controller.Name}'")}; nothing changed");
            return false;
        }
        var actual = parameters[p.Index].Type;
        // A trigger reads as the bool it is.
        if (actual != type && !(reading && type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger))
        {
            AnimationLog.ErrorOnce($"'{Name}' parameter '{parameters[p.Index].Name}' is a {actual}, not a {type}; nothing changed");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Keyed by name and type rather than index, so values can find their parameters again in a
    /// different order or controller.
    /// </summary>
    private Dictionary<(string, AnimatorParameterType), float> SaveParameters()
    {
        var saved = new Dictionary<(string, AnimatorParameterType), float>();
        for (var i = 0; i < parameters.Length; i++)
        {
            saved[(parameters[i].Name, parameters[i].Type)] = values[i];
        }
        return saved;
    }

    /// <summary>
    /// A kept value returns only if name and type both match: a Float "Speed" at 3 stays 3, but if
    /// "Speed" is now an Int it starts from its default.
    /// </summary>
    private void BuildParameters(Dictionary<(string, AnimatorParameterType), float> kept)
    {
        parameterByHash.Clear();
        // With no controller the arrays are empty and every lookup gives -1.
        if (controller is null)
        {
            parameters = [];
            values = [];
            return;
        }
        parameters = controller.Parameters.ToArray();
        values = new float[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (!parameterByHash.TryAdd(p.NameHash, i))
            {
                AnimationLog.ErrorOnce($"controller '{controller.Name}' names the parameter '{p.Name}' twice; the first is used");
                continue;
            }
            values[i] = kept.TryGetValue((p.Name, p.Type), out var v) ? v : p.DefaultValue;
        }
    }

    /// <summary>The index of a parameter a state or transition names, or -1 (reported once).</summary>
    private int ParameterIndex(string name, string user)
    {
        if (parameterByHash.TryGetValue(StringToHash(name), out var i))
        {
            return i;
        }
        AnimationLog.ErrorOnce($"controller '{controller?.Name}' uses the parameter '{name}' in {user}, but has no such parameter");
        return -1;
    }
}
