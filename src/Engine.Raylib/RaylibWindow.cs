using Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The one native window of the process, with its GL context. raylib ends the whole process when no
/// window can open, so <see cref="Open"/> first makes sure a display (with GLX) answers.
/// Every member runs on the thread that opened the window (the host's main thread).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static int openCount;
    private bool disposed;

    private RaylibWindow(string title, int targetFps)
    {
        Title = title;
        DefaultTargetFrameRate = targetFps;
        TargetFrameRate = targetFps;
    }

    public string Title { get; }

    /// <summary>The frame rate the window was opened with (0: as fast as possible).</summary>
    public int DefaultTargetFrameRate { get; }

    /// <summary>The frame rate raylib paces the frames to now (0: as fast as possible).</summary>
    public int TargetFrameRate { get; private set; }

    /// <summary>Width of the drawing area in pixels.</summary>
    public int Width => GetScreenWidth();

    /// <summary>Height of the drawing area in pixels.</summary>
    public int Height => GetScreenHeight();

    /// <summary>The user asked to close the window (its close button). Escape does not close it: it is Back.</summary>
    public bool ShouldClose => !disposed && WindowShouldClose();

    public bool IsFocused => !disposed && IsWindowFocused();

    /// <summary>
    /// Whether a window can open here: on Linux an X display (DISPLAY) must accept a connection and offer
    /// GLX. Never opens a window and never ends the process. Any thread.
    /// </summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }
        try
        {
            var display = NativeDisplay.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            try
            {
                return NativeDisplay.glXQueryExtension(display, out _, out _) != 0;
            }
            finally
            {
                NativeDisplay.XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("[Window] the X11/GL libraries are missing: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The size of the default screen of the X display in pixels, or null when there is none to ask (or not on
    /// Linux). Never opens a window. Any thread.
    /// </summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            var display = OpenDisplay();
            if (display == IntPtr.Zero)
            {
                return null;
            }
            try
            {
                var screen = NativeDisplay.XDefaultScreen(display);
                return (NativeDisplay.XDisplayWidth(display, screen), NativeDisplay.XDisplayHeight(display, screen));
            }
            finally
            {
                NativeDisplay.XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// A connection to the display of DISPLAY, or zero. A virtual display now and then turns one connection away
    /// (about one in twenty under xvfb-run), so a few tries tell that from having none. Only for measuring the
    /// screen: whether a window can open is asked once, as the window library will ask once too.
    /// </summary>
    private static IntPtr OpenDisplay()
    {
        var display = IntPtr.Zero;
        for (var attempt = 0; attempt < 5 && display == IntPtr.Zero; attempt++)
        {
            if (attempt > 0)
            {
                Thread.Sleep(20);
            }
            display = NativeDisplay.XOpenDisplay(IntPtr.Zero);
        }
        return display;
    }

    /// <summary>
    /// Opens the window. <paramref name="targetFps"/> 0 draws as fast as possible.
    /// </summary>
    /// <exception cref="InvalidOperationException">No display, a window is already open, or raylib could not open one.</exception>
    public static RaylibWindow Open(int width, int height, string title, int targetFps = 60, bool resizable = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(title);
        ArgumentOutOfRangeException.ThrowIfNegative(targetFps);
        if (!DisplayAvailable())
        {
            throw new InvalidOperationException("[Window] no display to open a window on (is DISPLAY set? run under xvfb-run -a)");
        }
        if (Interlocked.CompareExchange(ref openCount, 1, 0) != 0)
        {
            throw new InvalidOperationException("[Window] a window is already open in this process");
        }
        // The display check above has just closed its connection. A virtual X server that resets when its last
        // client leaves refuses connections for a moment, and raylib, refused, goes on into GL calls that were never
        // loaded and takes the process down. A connection held until the window has its own keeps the server up.
        var keepAlive = OperatingSystem.IsLinux() ? NativeDisplay.XOpenDisplay(IntPtr.Zero) : IntPtr.Zero;
        try
        {
            SetConfigFlags(resizable ? ConfigFlags.ResizableWindow : 0);
            InitWindow(width, height, title);
            if (!IsWindowReady())
            {
                throw new InvalidOperationException("[Window] raylib could not open the window");
            }
            // Escape is the device's Back button, not a way out.
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(targetFps);
            Log.Info($"[Window] opened {GetScreenWidth()}x{GetScreenHeight()} \"{title}\"");
            return new RaylibWindow(title, targetFps);
        }
        catch
        {
            Interlocked.Exchange(ref openCount, 0);
            throw;
        }
        finally
        {
            if (keepAlive != IntPtr.Zero)
            {
                NativeDisplay.XCloseDisplay(keepAlive);
            }
        }
    }

    /// <summary>
    /// Paces the frames to <paramref name="framesPerSecond"/>; 0 or less (the game's "no preference", -1) gives the
    /// rate the window was opened with. Asking again for the rate in force costs nothing.
    /// </summary>
    public void ApplyTargetFrameRate(int framesPerSecond)
    {
        var wanted = framesPerSecond > 0 ? framesPerSecond : DefaultTargetFrameRate;
        if (wanted == TargetFrameRate || disposed)
        {
            return;
        }
        SetTargetFPS(wanted);
        TargetFrameRate = wanted;
        Log.Info($"[Window] frame rate target {(wanted == 0 ? "none" : wanted + " per second")}");
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        CloseWindow();
        Interlocked.Exchange(ref openCount, 0);
    }
}
