using System.Runtime.InteropServices;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// The X server's own pointer and keyboard, driven the way a person's devices are (XTest), or by warping the
/// pointer as remote desktops and some drivers do. Positions are root-window (screen) pixels.
/// </summary>
internal sealed class XServer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern int XWarpPointer(IntPtr display, UIntPtr src, UIntPtr dest, int srcX, int srcY, uint srcW, uint srcH, int destX, int destY);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] private static extern UIntPtr XStringToKeysym([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, UIntPtr window, int revertTo, UIntPtr time);
    [DllImport(X11)]
    private static extern bool XQueryPointer(IntPtr display, UIntPtr window, out UIntPtr root, out UIntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, UIntPtr drawable, int x, int y, uint width, uint height, UIntPtr planeMask, int format);
    [DllImport(X11)] private static extern UIntPtr XGetPixel(IntPtr image, int x, int y);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);
    [DllImport(Xtst)] private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, UIntPtr delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, UIntPtr delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, UIntPtr delay);

    private readonly IntPtr _display;
    private readonly UIntPtr _root;

    public XServer()
    {
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
        if (!XTestQueryExtension(_display, out _, out _, out _, out _))
        {
            XCloseDisplay(_display);
            throw new InvalidOperationException("the X server has no XTEST extension");
        }
        _root = XDefaultRootWindow(_display);
        Width = XDisplayWidth(_display, 0);
        Height = XDisplayHeight(_display, 0);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour the X server shows at a screen pixel (red, green, blue), read from the screen itself.</summary>
    public (byte R, byte G, byte B) PixelAt(int x, int y)
    {
        CheckOnScreen(x, y);
        XSync(_display, false);
        var image = XGetImage(_display, _root, x, y, 1, 1, ~UIntPtr.Zero, 2 /* ZPixmap */);
        if (image == IntPtr.Zero) throw new InvalidOperationException($"the X server gave no image at ({x}, {y})");
        ulong p = XGetPixel(image, 0, 0);
        XDestroyImage(image);
        return ((byte)(p >> 16), (byte)(p >> 8), (byte)p);
    }

    /// <summary>Moves the pointer as a mouse would.</summary>
    public void MoveTo(int x, int y) { CheckOnScreen(x, y); XTestFakeMotionEvent(_display, -1, x, y, UIntPtr.Zero); XSync(_display, false); }

    /// <summary>Puts the pointer there without a device motion (a warp).</summary>
    public void WarpTo(int x, int y) { CheckOnScreen(x, y); XWarpPointer(_display, UIntPtr.Zero, _root, 0, 0, 0, 0, x, y); XSync(_display, false); }

    public void Press(uint button = 1) { XTestFakeButtonEvent(_display, button, true, UIntPtr.Zero); XSync(_display, false); }
    public void Release(uint button = 1) { XTestFakeButtonEvent(_display, button, false, UIntPtr.Zero); XSync(_display, false); }

    /// <summary>A press and release sent together, as fast as a device can.</summary>
    public void Click(uint button = 1)
    {
        XTestFakeButtonEvent(_display, button, true, UIntPtr.Zero);
        XTestFakeButtonEvent(_display, button, false, UIntPtr.Zero);
        XSync(_display, false);
    }

    /// <summary>A key pressed and released at once (an X key name: "Escape", "F6", "a").</summary>
    public void Tap(string keyName)
    {
        uint code = KeyCode(keyName);
        XTestFakeKeyEvent(_display, code, true, UIntPtr.Zero);
        XTestFakeKeyEvent(_display, code, false, UIntPtr.Zero);
        XSync(_display, false);
    }

    /// <summary>Holds a key down until <see cref="KeyUp"/>.</summary>
    public void KeyDown(string keyName) { XTestFakeKeyEvent(_display, KeyCode(keyName), true, UIntPtr.Zero); XSync(_display, false); }

    public void KeyUp(string keyName) { XTestFakeKeyEvent(_display, KeyCode(keyName), false, UIntPtr.Zero); XSync(_display, false); }

    /// <summary>Gives the keyboard to the top-level window under the pointer.</summary>
    public void FocusWindowUnderPointer()
    {
        if (!XQueryPointer(_display, _root, out _, out var child, out _, out _, out _, out _, out _) || child == UIntPtr.Zero)
            throw new InvalidOperationException("no window under the pointer to give the keyboard to");
        XSetInputFocus(_display, child, 2 /* RevertToParent */, UIntPtr.Zero);
        XSync(_display, false);
    }

    /// <summary>Releases the buttons a test may have left down (a held grab would starve the next test).</summary>
    public void ReleaseAll()
    {
        for (uint b = 1; b <= 3; b++) XTestFakeButtonEvent(_display, b, false, UIntPtr.Zero);
        XSync(_display, false);
    }

    private uint KeyCode(string keyName)
    {
        var sym = XStringToKeysym(keyName);
        byte code = sym == UIntPtr.Zero ? (byte)0 : XKeysymToKeycode(_display, sym);
        if (code == 0) throw new ArgumentException($"the X server has no key '{keyName}'");
        return code;
    }

    private void CheckOnScreen(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
            throw new InvalidOperationException($"({x}, {y}) is off the {Width}x{Height} screen: run the window tests on a taller screen (xvfb-run -s '-screen 0 1280x1024x24')");
    }

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>
    /// Types <paramref name="text"/> as fast keys: each key pressed and released <paramref name="msApart"/> ms
    /// apart (shift held for capitals), with no frame between, as a quick typist on a slow frame. Letters,
    /// digits and space; '\b' is a backspace.
    /// </summary>
    public void Type(string text, int msApart = 1)
    {
        uint shift = KeyCode("Shift_L");
        foreach (char c in text)
        {
            string name = c switch { ' ' => "space", '\b' => "BackSpace", _ => char.ToLowerInvariant(c).ToString() };
            uint code = KeyCode(name);
            bool upper = char.IsUpper(c);
            if (upper) { XTestFakeKeyEvent(_display, shift, true, UIntPtr.Zero); XSync(_display, false); }
            XTestFakeKeyEvent(_display, code, true, UIntPtr.Zero);
            XSync(_display, false);
            Thread.Sleep(msApart);
            XTestFakeKeyEvent(_display, code, false, UIntPtr.Zero);
            if (upper) XTestFakeKeyEvent(_display, shift, false, UIntPtr.Zero);
            XSync(_display, false);
            Thread.Sleep(msApart);
        }
    }
}
