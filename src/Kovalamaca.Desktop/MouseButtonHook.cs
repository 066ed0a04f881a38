using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kovalamaca.Platform;
using Raylib_cs;

namespace Kovalamaca.Desktop;

/// <summary>
/// Every press and release of the left mouse button, in order, with where the pointer was.
/// Raylib keeps the buttons as a state per poll of events, so a tap whose press and release
/// arrive in the same poll (a touchpad tap, a synthetic click) never shows in that state. Its
/// windowing library does report each change to a callback, though: where the native library
/// carries its symbol table (the Linux build we ship does) this hook installs its own button
/// callback in front of Raylib's, which it still calls. Where it cannot, <see cref="Installed"/>
/// is false and the window samples the button state after every poll instead.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int Capacity = 64;
    private static readonly (bool Down, Vector2 Position)[] changes = new (bool, Vector2)[Capacity];
    private static int count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;

    /// <summary>Whether the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the callback on the open window; says in the log why when it cannot.</summary>
    public static void Install()
    {
        if (Installed) return;
        try
        {
            var setCallback = FindSetMouseButtonCallback(out string why);
            if (setCallback == IntPtr.Zero)
            {
                Log.Info($"Mouse taps are sampled between frames ({why}); a tap shorter than a millisecond may be missed");
                return;
            }
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setCallback;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return;
            previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window,
                (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            Installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
            or EntryPointNotFoundException or FormatException or ArgumentException or OverflowException)
        {
            Log.Info($"Mouse taps are sampled between frames ({e.Message})");
        }
    }

    /// <summary>Queues the changes seen since the last call into <paramref name="input"/>, oldest first, and forgets them.</summary>
    public static void DrainInto(InputState input, int screenHeight)
    {
        for (int i = 0; i < count; i++)
            input.QueuePointer(changes[i].Down, new Vector2(changes[i].Position.X, screenHeight - changes[i].Position.Y));
        count = 0;
    }

    /// <summary>Forgets the changes seen since the last call.</summary>
    public static void Discard() => count = 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // 0 is the left button; action 1 is a press, 0 a release (2, a repeat, does not happen for buttons).
        if (button == 0 && action is 0 or 1 && count < Capacity)
            changes[count++] = (action == 1, Raylib.GetMousePosition());
        if (previous != null) previous(window, button, action, mods);
    }

    /// <summary>The address of the windowing library's button-callback setter inside the loaded Raylib, or zero.</summary>
    private static IntPtr FindSetMouseButtonCallback(out string why) => RaylibInternals.Address("glfwSetMouseButtonCallback", out why);
}

/// <summary>
/// Functions of the windowing library (GLFW) that Raylib carries inside its own native library
/// without exporting them. Where that library keeps its symbol table (the Linux build we ship
/// does), their addresses follow from where Raylib's exported <c>InitWindow</c> was loaded.
/// </summary>
internal static class RaylibInternals
{
    private static Dictionary<string, long>? symbols;
    private static IntPtr initWindow;
    private static string missing = "";

    /// <summary>The address of <paramref name="name"/> in the loaded Raylib, or zero with <paramref name="why"/> saying why.</summary>
    public static IntPtr Address(string name, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not on Linux"; return IntPtr.Zero; }
        if (symbols is null) Load();
        if (missing.Length > 0) { why = missing; return IntPtr.Zero; }
        if (!symbols!.TryGetValue("InitWindow", out long init) || !symbols.TryGetValue(name, out long at))
        {
            why = "the library carries no symbol table";
            return IntPtr.Zero;
        }
        return new IntPtr((long)initWindow - init + at);
    }

    private static readonly string[] Wanted =
    [
        "InitWindow", "glfwSetMouseButtonCallback", "glfwSetErrorCallback", "glfwInit", "glfwTerminate",
        "glfwDefaultWindowHints", "glfwWindowHint", "glfwCreateWindow", "glfwDestroyWindow",
    ];

    private static void Load()
    {
        symbols = [];
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.AssemblyDirectory, out var lib) ||
            !NativeLibrary.TryGetExport(lib, "InitWindow", out initWindow))
        {
            missing = "Raylib's library was not found";
            return;
        }
        try
        {
            string? path = LoadedPath(initWindow);
            if (path is null) { missing = "the library's file was not found"; return; }
            symbols = ElfSymbols.Find(path, Wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            missing = e.Message;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? LoadedPath(IntPtr address)
    {
        ulong a = (ulong)(long)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            ulong start = Convert.ToUInt64(line[..dash], 16), end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }
}

/// <summary>Reads named symbols' addresses from a 64-bit little-endian ELF file's symbol tables.</summary>
internal static class ElfSymbols
{
    /// <summary>The addresses of those of <paramref name="names"/> the file names; none for a file that is not such a library or is damaged.</summary>
    public static Dictionary<string, long> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, long>();
        try
        {
            Read(File.ReadAllBytes(path), names, found);
        }
        catch (Exception e) when (e is ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            found.Clear(); // a table that runs off the end of the file: trust nothing from it
        }
        return found;
    }

    private static void Read(byte[] d, string[] names, Dictionary<string, long> found)
    {
        if (d.Length < 64 || d[0] != 0x7F || d[1] != (byte)'E' || d[2] != (byte)'L' || d[3] != (byte)'F' || d[4] != 2 || d[5] != 1)
            return;
        long sectionTable = BitConverter.ToInt64(d, 0x28);
        int entrySize = BitConverter.ToUInt16(d, 0x3A), sections = BitConverter.ToUInt16(d, 0x3C);
        for (int i = 0; i < sections; i++)
        {
            int s = checked((int)(sectionTable + (long)i * entrySize));
            uint type = BitConverter.ToUInt32(d, s + 4);
            if (type != 2 && type != 11) continue; // the full symbol table and the dynamic one
            long offset = BitConverter.ToInt64(d, s + 0x18), size = BitConverter.ToInt64(d, s + 0x20);
            int link = BitConverter.ToInt32(d, s + 0x28);
            long strings = BitConverter.ToInt64(d, checked((int)(sectionTable + (long)link * entrySize)) + 0x18);
            for (long e = offset; e + 24 <= offset + size; e += 24)
            {
                long value = BitConverter.ToInt64(d, checked((int)e) + 8);
                if (value == 0) continue;
                int start = checked((int)(strings + BitConverter.ToUInt32(d, checked((int)e))));
                int end = start;
                while (end < d.Length && d[end] != 0) end++;
                var name = System.Text.Encoding.ASCII.GetString(d, start, end - start);
                if (Array.IndexOf(names, name) >= 0) found[name] = value;
            }
        }
    }
}
