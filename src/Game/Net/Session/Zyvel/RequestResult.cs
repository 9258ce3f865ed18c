namespace Zyvel.Core;

/// <summary>
/// The outcome of one account request, handed to its callback exactly once: <see cref="Ok"/> with the converted
/// <see cref="Value"/>, or not ok with the <see cref="Error"/> text and a <see cref="Code"/>.
/// </summary>
public readonly struct RequestResult<T>
{
    public RequestResult(bool ok, string error, int code, T? value)
    {
        Ok = ok;
        Error = error ?? string.Empty;
        Code = code;
        Value = value;
    }

    /// <summary>The server answered without an error and the answer converted to T.</summary>
    public bool Ok { get; }

    /// <summary>Why the request failed; empty when it did not.</summary>
    public string Error { get; }

    /// <summary>The error's code: the server's, a close status, <see cref="RequestFailure.TimedOutCode"/>, or 0.</summary>
    public int Code { get; }

    /// <summary>The converted result; T's default when the request failed or the result was null.</summary>
    public T? Value { get; }

    public static RequestResult<T> Success(T? value) => new(true, string.Empty, 0, value);

    public static RequestResult<T> Failure(string error, int code) => new(false, error, code, default);

    public override string ToString() => Ok ? "ok " + Value : "failed " + Code + " " + Error;
}
