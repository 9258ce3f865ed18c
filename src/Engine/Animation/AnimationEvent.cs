using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A call by name at a marked time of a clip: when the play head reaches <see cref="Time"/> the animator calls
/// <see cref="FunctionName"/> on every behaviour of its object that has such a method, with the argument of
/// <see cref="Argument"/>'s kind (or none). Immutable; any thread.
/// </summary>
public sealed class AnimationEvent
{
    private object? boxed;

    private AnimationEvent(float time, string functionName, AnimationEventArgument argument)
    {
        ArgumentNullException.ThrowIfNull(functionName);
        Time = time;
        FunctionName = functionName;
        Argument = argument;
    }

    public float Time { get; }

    public string FunctionName { get; }

    public AnimationEventArgument Argument { get; }

    public string? StringParameter { get; private init; }

    public float FloatParameter { get; private init; }

    public int IntParameter { get; private init; }

    /// <summary>A record or asset handed as it is; such events live in code only (a file cannot hold one).</summary>
    public object? ObjectParameter { get; private init; }

    public static AnimationEvent Call(float time, string functionName) => new(time, functionName, AnimationEventArgument.None);

    public static AnimationEvent WithString(float time, string functionName, string value) =>
        new(time, functionName, AnimationEventArgument.String) { StringParameter = value ?? throw new ArgumentNullException(nameof(value)) };

    public static AnimationEvent WithFloat(float time, string functionName, float value) =>
        new(time, functionName, AnimationEventArgument.Float) { FloatParameter = value };

    public static AnimationEvent WithInt(float time, string functionName, int value) =>
        new(time, functionName, AnimationEventArgument.Int) { IntParameter = value };

    public static AnimationEvent WithObject(float time, string functionName, object value) =>
        new(time, functionName, AnimationEventArgument.Object) { ObjectParameter = value ?? throw new ArgumentNullException(nameof(value)) };

    /// <summary>The argument as the method receives it; boxed values are made once per event, not per call.</summary>
    internal object? BoxedArgument => boxed ??= Argument switch
    {
        AnimationEventArgument.String => StringParameter,
        AnimationEventArgument.Float => FloatParameter,
        AnimationEventArgument.Int => IntParameter,
        AnimationEventArgument.Object => ObjectParameter,
        _ => null,
    };
}
