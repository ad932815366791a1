using System.Reflection;
using System.Runtime.InteropServices;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Desktop.Window;

/// <summary>
/// Our calls into SDL, the window system under MonoGame. Above all, it copies the window's pointer, wheel,
/// key and text events into a <see cref="WindowInputQueue"/> as SDL receives them. MonoGame's mouse state
/// comes from SDL's global pointer query, which on X11 is refreshed only by raw device events: a pointer moved
/// any other way (a warp, a remote or test driver) reads as standing still until the next button event, and a
/// press and release between two polls is never seen. The events the window itself receives carry every
/// motion and click, in order. Typed characters come from SDL's text events in the same stream, so they keep
/// their place among the keys and clicks (MonoGame's own text event is raised apart from them, in its run
/// loop only, never in frames stepped by hand); a backspace press is a character too.
/// </summary>
internal static class SdlWindowSystem
{
    private const string Sdl = "SDL2";
    private const uint KeyDown = 0x300, KeyUp = 0x301, TextInput = 0x303, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    private const uint FirstEvent = 0, LastEvent = 0xFFFF;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_PumpEvents();

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_IsTextInputActive();

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_StartTextInput();

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_FlushEvents(uint minType, uint maxType);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_ShowWindow(IntPtr window);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetCurrentVideoDriver();

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_InitSubSystem(uint flags);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_QuitSubSystem(uint flags);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int SDL_SetHint([MarshalAs(UnmanagedType.LPStr)] string name, [MarshalAs(UnmanagedType.LPStr)] string? value);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr SDL_GL_GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string proc);

    private const uint InitVideo = 0x20;
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GlVoid();

    private static GlVoid? _glFlush;
    private static bool _glFlushLooked;

    /// <summary>
    /// Hands the commands issued so far to the GL driver without waiting for them (glFlush), so a software
    /// rasteriser starts on the frame while the processor goes on. False when the window's GL has no flush.
    /// </summary>
    public static bool GlFlush()
    {
        if (!_glFlushLooked)
        {
            _glFlushLooked = true;
            try
            {
                var proc = SDL_GL_GetProcAddress("glFlush");
                if (proc != IntPtr.Zero) _glFlush = Marshal.GetDelegateForFunctionPointer<GlVoid>(proc);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _glFlush = null; }
        }
        if (_glFlush == null) return false;
        _glFlush();
        return true;
    }

    // drivers that put a window in front of a person; SDL falls back to others (offscreen, dummy) without one
    private static readonly string[] OnScreenDrivers = { "x11", "wayland", "windows", "cocoa" };

    private static readonly EventFilter Callback = OnEvent;
    private static WindowInputQueue? _target;
    private static bool _resolverSet;

    /// <summary>Starts copying events into <paramref name="queue"/> (call after SDL is initialised).</summary>
    public static void Start(WindowInputQueue queue)
    {
        try
        {
            SetResolver();
            if (_target == null) SDL_AddEventWatch(Callback, IntPtr.Zero);
            _target = queue;
            // SDL starts it with its video on a desktop; without it no text event is sent
            if (SDL_IsTextInputActive() == 0) SDL_StartTextInput();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new InvalidOperationException($"the window's input cannot be read: SDL could not be reached ({ex.Message})", ex);
        }
    }

    public static void Stop()
    {
        if (_target == null) return;
        _target = null;
        try { SDL_DelEventWatch(Callback, IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Reads what the window has received without MonoGame's own loop (frames stepped by hand); the SDL queue
    /// is emptied so it cannot fill up.
    /// </summary>
    public static void PumpAndDiscard()
    {
        if (_target == null) return;
        SDL_PumpEvents();
        SDL_FlushEvents(FirstEvent, LastEvent);
    }

    /// <summary>Maps the window on screen.</summary>
    public static void ShowWindow(IntPtr window)
    {
        if (_target != null && window != IntPtr.Zero) SDL_ShowWindow(window);
    }

    /// <summary>The video driver SDL chose ("x11", "wayland", "offscreen"...), or null when SDL has none.</summary>
    public static string? VideoDriver()
    {
        SetResolver();
        return Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());
    }

    /// <summary>
    /// Whether a window can be shown on a screen here, asked before the window exists. On Linux only the
    /// drivers the environment names are tried, so SDL neither falls back to an off-screen driver nor
    /// prints a failed connection of its own. When it can, SDL's video stays initialised, and the window's
    /// opening reuses the connection and the libraries it loaded instead of making them again.
    /// </summary>
    public static bool CanShowWindows()
    {
        SetResolver();
        if (OperatingSystem.IsLinux())
        {
            bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (!wayland && !x11) return false;
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
                _ = SDL_SetHint("SDL_VIDEODRIVER", wayland && x11 ? "wayland,x11" : wayland ? "wayland" : "x11");
        }
        if (SDL_InitSubSystem(InitVideo) != 0) return false;
        // kept open for the window when it shows on a screen: its opening then reuses the display connection
        if (OnScreen(VideoDriver())) return true;
        SDL_QuitSubSystem(InitVideo);
        return false;
    }

    /// <summary>Whether SDL's video driver shows windows on a screen.</summary>
    public static bool OnScreen(string? driver) => driver != null && OnScreenDrivers.Contains(driver, StringComparer.OrdinalIgnoreCase);

    private static int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            if (_target is not { } queue) return 1;
            if (Read(e) is { } input) queue.Add(input);
            foreach (char ch in Typed(e)) queue.Add(WindowInputEvent.Typed(ch));
        }
        catch (Exception ex)
        {
            // never let a fault cross back into SDL
            Log.Error($"window input event dropped: {ex.Message}");
        }
        return 1;
    }

    /// <summary>Our form of an SDL event (SDL2's event layout), or null for events we do not read.</summary>
    internal static WindowInputEvent? Read(IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        switch (type)
        {
            case MouseMotion:
                return WindowInputEvent.Motion(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
            case MouseButtonDown:
            case MouseButtonUp:
            {
                int button = Marshal.ReadByte(e, 16) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button < 0) return null;
                int x = Marshal.ReadInt32(e, 20), y = Marshal.ReadInt32(e, 24);
                return type == MouseButtonDown ? WindowInputEvent.Press(button, x, y) : WindowInputEvent.Release(button, x, y);
            }
            case MouseWheel:
            {
                int notches = Marshal.ReadInt32(e, 20);
                if (Marshal.ReadInt32(e, 24) == 1) notches = -notches; // flipped
                return notches == 0 ? null : WindowInputEvent.Scroll(notches);
            }
            case KeyDown:
            case KeyUp:
            {
                if (type == KeyDown && Marshal.ReadByte(e, 13) != 0) return null; // auto-repeat
                if (KeyMap.Map(Marshal.ReadInt32(e, 20)) is not { } key) return null;
                return type == KeyDown ? WindowInputEvent.KeyPress(key) : WindowInputEvent.KeyRelease(key);
            }
            default:
                return null;
        }
    }

    /// <summary>The characters an SDL event types: a text event's, in order, and '\b' for each backspace press, repeats included.</summary>
    internal static string Typed(IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type == TextInput) return Marshal.PtrToStringUTF8(e + 12) ?? "";
        if (type == KeyDown && KeyMap.Map(Marshal.ReadInt32(e, 20)) == Key.Backspace) return "\b";
        return "";
    }

    private static void SetResolver()
    {
        if (_resolverSet) return;
        _resolverSet = true;
        NativeLibrary.SetDllImportResolver(typeof(SdlWindowSystem).Assembly, Resolve);
    }

    // MonoGame has already loaded SDL from its own folder; loading it again by name returns that library
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Sdl) return IntPtr.Zero;
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        foreach (var candidate in new[] { file, Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file), Path.Combine(AppContext.BaseDirectory, file) })
            if (NativeLibrary.TryLoad(candidate, assembly, searchPath, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
