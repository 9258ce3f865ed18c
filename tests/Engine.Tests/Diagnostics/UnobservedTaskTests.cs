/*
 * Calls the handler for unobserved task exceptions directly with hand-made event arguments, so the
 * test need not wait for the garbage collector to finalize a faulted task.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public class UnobservedTaskTests
{
    [Fact]
    public void AFaultedTaskNobodyAwaitedIsLoggedAsAnErrorAndMarkedObserved()
    {
        using var log = new LogCapture();
        // The GUID makes the message unique within the process-wide log.
        var failure = new AggregateException(new InvalidOperationException("lost-" + Guid.NewGuid().ToString("N")));
        var args = new UnobservedTaskExceptionEventArgs(failure);

        LogSetup.OnUnobservedTaskException(null, args);

        Assert.True(args.Observed);
        var line = Assert.Single(log.LinesContaining(failure.InnerException!.Message));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("[Log] ", line.Message, StringComparison.Ordinal);
    }
}
