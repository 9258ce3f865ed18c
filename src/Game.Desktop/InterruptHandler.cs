using System.Runtime.InteropServices;

namespace Game.Desktop;

/// <summary>Turns Ctrl+C and SIGTERM into a request to end the frame loop, so the run ends cleanly.</summary>
internal sealed class InterruptHandler : IDisposable
{
    private readonly Action stop;
    private readonly PosixSignalRegistration? term;

    public InterruptHandler(Action stop)
    {
        this.stop = stop;
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows())
        {
            term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
            {
                ctx.Cancel = true;
                stop();
            });
        }
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        term?.Dispose();
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        stop();
    }
}
