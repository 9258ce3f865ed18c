namespace Morik.StateMachine.Core.Runtime;

/// <summary>One live public parameter. Its typed fields are what conditions and the director read and write.</summary>
public sealed class GlobalParam
{
    public int id;
    public string? name;

    /// <summary>"Float", "Int", "Bool", "String" or "Trigger".</summary>
    public string type = "Float";
    public float floatValue;
    public int intValue;

    /// <summary>Also the state of a trigger.</summary>
    public bool boolValue;
    public string? stringValue;

    /// <summary>The field <see cref="type"/> selects; a written value of another kind stores 0, false or no text.</summary>
    public object? value
    {
        get => type switch
        {
            "Float" => floatValue,
            "Int" => intValue,
            "Bool" or "Trigger" => boolValue,
            _ => stringValue,
        };
        set
        {
            switch (type)
            {
                case "Float":
                    floatValue = value is float f ? f : 0f;
                    break;
                case "Int":
                    intValue = value is int i ? i : 0;
                    break;
                case "Bool" or "Trigger":
                    boolValue = value is true;
                    break;
                default:
                    stringValue = value as string;
                    break;
            }
        }
    }
}
