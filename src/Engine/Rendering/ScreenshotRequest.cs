namespace Engine.Rendering;

/// <summary>
/// One picture asked for with <see cref="Screenshot.Request"/>. The backend completes it on the main
/// thread after it has drawn the frame; <see cref="Completion"/> may be awaited from any thread.
/// </summary>
public sealed class ScreenshotRequest
{
    private readonly TaskCompletionSource<bool> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal ScreenshotRequest(string path)
    {
        Path = path;
    }

    /// <summary>The full path the picture is written to.</summary>
    public string Path { get; }

    public bool IsDone => completion.Task.IsCompleted;

    /// <summary>True once the file has been written.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Why no file was written, once done without success.</summary>
    public string? Error { get; private set; }

    /// <summary>Finishes with <see cref="Succeeded"/>.</summary>
    public Task<bool> Completion => completion.Task;

    /// <summary>Called by the backend once, after writing (or failing to write) the file.</summary>
    public void Complete(bool succeeded, string? error = null)
    {
        if (IsDone)
        {
            return;
        }
        Succeeded = succeeded;
        Error = succeeded ? null : error ?? "unknown failure";
        completion.TrySetResult(succeeded);
    }
}
