using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Game.Tests.Core;

/// <summary>
/// Counts the error lines a test's client logged and fails the test on one it did not declare, so an exception that
/// the code swallows into the log cannot pass unseen. A test that provokes an error declares a part of its text with
/// <see cref="Expect"/>; every error line must contain one of the declared texts.
/// </summary>
internal sealed class ErrorWatch
{
    private readonly ConcurrentQueue<string> errors = new();
    private readonly ConcurrentQueue<string> expected = new();

    /// <summary>Error lines seen so far.</summary>
    public IReadOnlyList<string> Errors => errors.ToArray();

    /// <summary>Declares that error lines containing <paramref name="fragment"/> are what this test provokes.</summary>
    public void Expect(string fragment) => expected.Enqueue(fragment);

    public void Record(LogLevel level, string message)
    {
        if (level >= LogLevel.Error)
        {
            errors.Enqueue(message);
        }
    }

    /// <summary>The error lines that no declared text covers.</summary>
    public IReadOnlyList<string> Undeclared()
    {
        var declared = expected.ToArray();
        return errors.Where(e => !declared.Any(d => e.Contains(d, StringComparison.Ordinal))).ToArray();
    }

    /// <summary>Throws, listing them, when an error line was logged that the test did not declare.</summary>
    public void ThrowIfUndeclared(string who)
    {
        var undeclared = Undeclared();
        if (undeclared.Count > 0)
        {
            throw new Xunit.Sdk.XunitException(
                $"{who} logged {undeclared.Count} error line(s) the test did not declare:\n" + string.Join("\n---\n", undeclared));
        }
    }
}
