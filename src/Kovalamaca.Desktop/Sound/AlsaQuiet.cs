using System.Runtime.InteropServices;

namespace Kovalamaca.Desktop.Sound;

/// <summary>
/// On Linux the sound card is reached through ALSA, whose library writes every complaint to
/// standard error: on a machine without a card that is some thirty lines for one missing device.
/// This hands it a handler that drops them, so the game says it once in its own words.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The library declares the handler with a trailing "..."; the arguments past the format are
    // not read, which the x86-64 and ARM64 calling conventions allow.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int err, byte* format) { }

    /// <summary>Silences ALSA's own messages; false where ALSA is not installed or refused the handler.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return SetHandler(&Drop) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
