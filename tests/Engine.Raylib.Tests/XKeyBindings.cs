using System.Runtime.InteropServices;

namespace Engine.Raylib.Tests;

/// <summary>
/// Gives every character of a text a key of its own in the virtual display's keyboard map, so that a typing tool finds
/// a real key for it. Left alone, such a tool binds a spare key for each character and takes the binding back at once,
/// and a window that reads its events a frame later finds the key gone and loses the character. The bindings stay on
/// the spare keys (which had no symbols) until the display ends.
/// </summary>
internal static partial class XKeyBindings
{
    /// <summary>Binds the characters of <paramref name="text"/> that no key has yet; false when no display or no spare key.</summary>
    public static bool BindCharacters(string text)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }
        try
        {
            XDisplayKeycodes(display, out var low, out var high);
            var count = high - low + 1;
            var map = XGetKeyboardMapping(display, (byte)low, count, out var perKey);
            if (map == IntPtr.Zero || perKey <= 0)
            {
                return false;
            }
            var symbols = new long[count * perKey];
            Marshal.Copy(map, symbols, 0, symbols.Length);
            XFree(map);
            var known = new HashSet<long>(symbols);
            var spare = new Queue<int>();
            for (var k = 0; k < count; k++)
            {
                if (symbols.AsSpan(k * perKey, perKey).IndexOfAnyExcept(0L) < 0)
                {
                    spare.Enqueue(low + k);
                }
            }
            foreach (var rune in text.EnumerateRunes())
            {
                var symbol = rune.Value < 0x100 ? rune.Value : 0x01000000L | (uint)rune.Value;
                if (known.Contains(symbol) || rune.Value == ' ')
                {
                    continue;
                }
                if (!spare.TryDequeue(out var keycode))
                {
                    return false;
                }
                var row = new long[perKey];
                Array.Fill(row, symbol);
                XChangeKeyboardMapping(display, keycode, perKey, row, 1);
                known.Add(symbol);
            }
            XSync(display, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayKeycodes(IntPtr display, out int low, out int high);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetKeyboardMapping(IntPtr display, byte first, int count, out int perKey);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeKeyboardMapping(IntPtr display, int first, int perKey, [In] long[] symbols, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);
}
