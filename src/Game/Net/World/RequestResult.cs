namespace Zyvel.GameNetwork.General;

/// <summary>The result of a typed request: whether it succeeded, the error text and code when not, and the value.</summary>
public sealed class RequestResult<T>
{
    public bool Ok { get; init; }

    public string? Error { get; init; }

    public int Code { get; init; }

    public T? Value { get; init; }
}
