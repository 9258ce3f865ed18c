namespace Engine.Rendering;

/// <summary>
/// One picture asked for with <see cref="Screenshot.Request"/>. The backend completes it on the main
/// thread after it has drawn the frame; <see cref="Completion"/> may be awaited from any thread.
/// </summary>
public sealed class ScreenshotRequest
{
    private readonly TaskCompletionSource<bool> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal ScreenshotRequest(string path, int width = 0, int height = 0)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    /// <summary>Width in pixels of the picture asked for; 0 for the window's own size.</summary>
    public int Width { get; }

    /// <summary>Height in pixels of the picture asked for; 0 for the window's own size.</summary>
    public int Height { get; }

    /// <summary>True when a size other than the window's was asked for: the frame is drawn again at that size.</summary>
    public bool HasSize => Width > 0 && Height > 0;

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
