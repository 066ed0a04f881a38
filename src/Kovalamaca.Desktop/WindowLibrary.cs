using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kovalamaca.Desktop;

/// <summary>
/// Starts the windowing library inside Raylib (GLFW) before Raylib does, and sees that it can
/// make a window. Raylib's <c>InitWindow</c> carries on after a failed start and crashes the
/// process inside the call; started here first, a failure is known before that call and the
/// program can say why and exit. Once started here, Raylib's own start finds the library
/// running and goes on with it.
/// </summary>
internal static unsafe class WindowLibrary
{
    /// <summary>How long a start that fails is tried again: a virtual X server that has just lost its last client resets for a moment.</summary>
    public static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(5);

    private const int GlfwTrue = 1;
    private const int GlfwFocused = 0x00020001;
    private const int GlfwVisible = 0x00020004;
    private const int GlfwSamples = 0x0002100D;
    private const int GlfwContextVersionMajor = 0x00022002;
    private const int GlfwContextVersionMinor = 0x00022003;
    private const int GlfwOpenGlForwardCompat = 0x00022006;
    private const int GlfwOpenGlProfile = 0x00022008;
    private const int GlfwOpenGlCoreProfile = 0x00032001;

    private static string lastError = "";

    /// <summary>
    /// Starts the library and makes (and at once destroys) a hidden window with the graphics
    /// context Raylib will ask for. Throws <see cref="WindowNotOpenedException"/> with the
    /// library's own reason when it cannot; returns without doing anything where the library's
    /// functions cannot be reached (then Raylib starts it as before).
    /// </summary>
    public static void Start(string display, bool msaa)
    {
        var setError = RaylibInternals.Address("glfwSetErrorCallback", out string why);
        var init = RaylibInternals.Address("glfwInit", out _);
        var terminate = RaylibInternals.Address("glfwTerminate", out _);
        var defaultHints = RaylibInternals.Address("glfwDefaultWindowHints", out _);
        var hint = RaylibInternals.Address("glfwWindowHint", out _);
        var create = RaylibInternals.Address("glfwCreateWindow", out _);
        var destroy = RaylibInternals.Address("glfwDestroyWindow", out _);
        if (setError == IntPtr.Zero || init == IntPtr.Zero || terminate == IntPtr.Zero || defaultHints == IntPtr.Zero ||
            hint == IntPtr.Zero || create == IntPtr.Zero || destroy == IntPtr.Zero)
        {
            Kovalamaca.Platform.Log.Info($"The window library is started by Raylib itself ({(why.Length > 0 ? why : "a function is missing")})");
            return;
        }
        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)setError)((IntPtr)(delegate* unmanaged[Cdecl]<int, IntPtr, void>)&OnError);

        var waited = Stopwatch.StartNew();
        int tries = 0;
        while (true)
        {
            lastError = "";
            tries++;
            if (((delegate* unmanaged[Cdecl]<int>)init)() == GlfwTrue) break;
            if (waited.Elapsed >= RetryFor)
                throw new WindowNotOpenedException($"The window library could not start on DISPLAY={display} ({Reason()}, {tries} tries in {waited.Elapsed.TotalSeconds:0} s)");
            Thread.Sleep(100);
        }
        if (tries > 1) Kovalamaca.Platform.Log.Info($"The window library started at try {tries}, after {waited.Elapsed.TotalSeconds:0.0} s");

        ((delegate* unmanaged[Cdecl]<void>)defaultHints)();
        var setHint = (delegate* unmanaged[Cdecl]<int, int, void>)hint;
        setHint(GlfwVisible, 0);
        setHint(GlfwFocused, 0);
        if (msaa) setHint(GlfwSamples, 4);
        if (Rlgl.GetVersion() == GlVersion.OpenGl33)
        {
            setHint(GlfwContextVersionMajor, 3);
            setHint(GlfwContextVersionMinor, 3);
            setHint(GlfwOpenGlProfile, GlfwOpenGlCoreProfile);
            setHint(GlfwOpenGlForwardCompat, 0);
        }
        var title = " \0"u8;
        IntPtr window;
        fixed (byte* t = title)
            window = ((delegate* unmanaged[Cdecl]<int, int, byte*, IntPtr, IntPtr, IntPtr>)create)(1, 1, t, IntPtr.Zero, IntPtr.Zero);
        if (window == IntPtr.Zero)
        {
            string reason = Reason();
            ((delegate* unmanaged[Cdecl]<void>)terminate)();
            throw new WindowNotOpenedException($"The window library cannot make a window with OpenGL on DISPLAY={display} ({reason})");
        }
        ((delegate* unmanaged[Cdecl]<IntPtr, void>)destroy)(window);
        // Raylib sets its own hints and error callback when it opens the window.
        ((delegate* unmanaged[Cdecl]<void>)defaultHints)();
    }

    private static string Reason() => lastError.Length > 0 ? lastError : "no reason given";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(int code, IntPtr description)
    {
        string text = Marshal.PtrToStringUTF8(description) ?? "";
        lastError = text.Length > 0 ? text : $"error {code}";
    }
}
