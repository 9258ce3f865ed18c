using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>What a script handler is given: the caller, the arguments and the server.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(LocalGameServer server, string accountId, string path, string method, JsonArray args)
    {
        Server = server;
        AccountId = accountId;
        Path = path;
        Method = method;
        Args = args;
    }

    /// <summary>The server.</summary>
    public LocalGameServer Server { get; }

    /// <summary>The signed-in caller.</summary>
    public string AccountId { get; }

    /// <summary>The script path, without the extension.</summary>
    public string Path { get; }

    /// <summary>The method name.</summary>
    public string Method { get; }

    /// <summary>The call's arguments.</summary>
    public JsonArray Args { get; }

    /// <summary>Argument <paramref name="index"/> as text; fails the call when it is missing or not a text.</summary>
    public string Text(int index) =>
        Args.Count > index && Args[index] is JsonValue v && v.TryGetValue<string>(out var s)
            ? s
            : throw new ScriptException($"{Method}: argument {index} must be a text");

    /// <summary>Argument <paramref name="index"/> as a number; texts holding invariant numbers are accepted.</summary>
    public double Number(int index)
    {
        if (Args.Count > index && Args[index] is JsonValue v)
        {
            if (v.TryGetValue<double>(out var d))
            {
                return d;
            }

            if (v.TryGetValue<string>(out var s)
                && double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out d))
            {
                return d;
            }
        }

        throw new ScriptException($"{Method}: argument {index} must be a number");
    }

    /// <summary>Argument <paramref name="index"/> as a time span in the "c" form ("1.02:03:04").</summary>
    public TimeSpan Span(int index)
    {
        var text = Text(index);
        return TimeSpan.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var span) && span >= TimeSpan.Zero
            ? span
            : throw new ScriptException($"{Method}: argument {index} must be a time span");
    }
}
