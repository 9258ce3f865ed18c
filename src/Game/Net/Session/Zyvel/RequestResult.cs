namespace Zyvel.Core;

/// <summary>
/// The outcome of one account request, handed to its callback exactly once: <see cref="Ok"/> with the converted
/// <see cref="Value"/>, or not ok with the <see cref="Error"/> text and a <see cref="Code"/>.
/// </summary>
public readonly struct RequestResult<T>
{
    public RequestResult(bool ok, string error, int code, T? value)
        : this(ok, error, code, value, answered: ok)
    {
    }

    public RequestResult(bool ok, string error, int code, T? value, bool answered)
    {
        Ok = ok;
        Error = error ?? string.Empty;
        Code = code;
        Value = value;
        Answered = answered;
    }

    /// <summary>The server answered without an error and the answer converted to T.</summary>
    public bool Ok { get; }

    /// <summary>Why the request failed; empty when it did not.</summary>
    public string Error { get; }

    /// <summary>The error's code: the server's, a close status, <see cref="RequestFailure.TimedOutCode"/>, or 0.</summary>
    public int Code { get; }

    /// <summary>The converted result; T's default when the request failed or the result was null.</summary>
    public T? Value { get; }

    /// <summary>
    /// The server answered: always for an ok result; for a failure, an error reply or an answer that did not convert.
    /// False when the request ended on this side (not sent, connection closed or replaced, timed out), so that the
    /// server may never have seen it.
    /// </summary>
    public bool Answered { get; }

    public static RequestResult<T> Success(T? value) => new(true, string.Empty, 0, value, answered: true);

    /// <summary>The request ended on this side without an answer.</summary>
    public static RequestResult<T> Failure(string error, int code) => new(false, error, code, default, answered: false);

    /// <summary>The server answered with an error, or with a result that did not convert.</summary>
    public static RequestResult<T> Refused(string error, int code) => new(false, error, code, default, answered: true);

    public override string ToString() => Ok ? "ok " + Value : "failed " + Code + " " + Error;
}
