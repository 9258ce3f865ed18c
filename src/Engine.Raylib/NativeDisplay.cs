using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The X11 and GLX calls that tell whether a window could open, without raylib.</summary>
internal static partial class NativeDisplay
{
    [LibraryImport("libX11.so.6")]
    internal static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    internal static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libGL.so.1")]
    internal static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    /// <summary>GL_DEPTH_BUFFER_BIT: rlgl has no depth-only clear.</summary>
    internal const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    internal static partial void GlClear(uint mask);

    /// <summary>GL_RENDERER: the name of the rasterizer behind the context.</summary>
    internal const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    internal static partial IntPtr GlGetString(uint name);

    /// <summary>The current context's rasterizer name, or "" when it cannot be asked.</summary>
    internal static string RendererName()
    {
        try
        {
            return Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }
}
