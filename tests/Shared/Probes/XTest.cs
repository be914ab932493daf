using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// Real mouse and key events on the virtual display through the X test extension, so the window reads them as a
/// player's. Coordinates are the root window's pixels, origin top-left.
/// </summary>
internal static partial class XTest
{
    private static IntPtr s_display;
    private static bool? s_available;

    /// <summary>True when the display opens and serves the test extension, so the calls below reach the window;
    /// a probe that cannot use them says so (INPUT ...) rather than quietly driving the handlers instead.</summary>
    public static bool Available => s_available ??= Open();

    private static bool Open()
    {
        try
        {
            s_display = XOpenDisplay(IntPtr.Zero);
            return s_display != IntPtr.Zero && XTestQueryExtension(s_display, out _, out _, out _, out _) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(s_display, -1, x, y, 0);
        XFlush(s_display);
    }

    public static void Button(bool down)
    {
        XTestFakeButtonEvent(s_display, 1, down ? 1 : 0, 0);
        XFlush(s_display);
    }

    /// <summary>Wheel notches as X sends them, one press and release of button 4 (up) or 5 (down) each;
    /// positive is down, towards the player.</summary>
    public static void Wheel(int notches)
    {
        var button = notches > 0 ? 5u : 4u;
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            XTestFakeButtonEvent(s_display, button, 1, 0);
            XTestFakeButtonEvent(s_display, button, 0, 0);
        }

        XFlush(s_display);
    }

    /// <summary>A key by its X key symbol (a lower-case letter's is its character code).</summary>
    public static void Key(uint keysym, bool down)
    {
        var code = XKeysymToKeycode(s_display, keysym);
        XTestFakeKeyEvent(s_display, code, down ? 1 : 0, 0);
        XFlush(s_display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major,
        out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
