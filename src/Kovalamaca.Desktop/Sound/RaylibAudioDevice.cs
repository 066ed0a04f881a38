using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kovalamaca.Platform;
using Raylib_cs;

namespace Kovalamaca.Desktop.Sound;

/// <summary>
/// The sound card through the window library's audio: one stereo stream whose samples the game's
/// own <see cref="Mixer"/> renders, on the library's mixing thread, as the card asks for them. So
/// nothing the card plays waits for a thread of ours, and everything the mixer promises (a frame's
/// cues on one sample, fades, the limiter) reaches the card as rendered.
/// <para>
/// The card's buffer: the library asks for about 10 ms periods, which a busy machine does not
/// always refill in time (holes of silence). On Linux, where the card is reached through a sound
/// server, the stream asks for the buffer the game chooses (<see cref="SoundRequest"/>) instead,
/// unless the player's <c>PULSE_LATENCY_MSEC</c> already says how much. Elsewhere the library's
/// period stands: on Windows this card is only the fallback of <see cref="WasapiAudioDevice"/>.
/// </para>
/// </summary>
internal sealed unsafe class RaylibAudioDevice : MixerCard
{
    // The library's balance law plays a centred stream at 0.6875 of its level in each ear: this undoes it.
    private const float CentreLevel = 0.6875f;

    private static Mixer? live; // the mixer the library's thread renders (one card at a time)

    private readonly AudioStream stream;
    private readonly string description;
    private bool disposed;

    private RaylibAudioDevice(AudioStream stream, string description)
    {
        this.stream = stream;
        this.description = description;
    }

    public override string Description => description;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Opens the default sound card, or returns null when there is none (the library's own
    /// complaints are kept quiet unless <paramref name="verbose"/>: the caller says it in one line).
    /// On Linux the sound server is asked for a buffer of <paramref name="serverBufferMs"/> (null: its own).
    /// </summary>
    public static RaylibAudioDevice? TryOpen(bool verbose, int? serverBufferMs)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        if (!verbose) _ = AlsaQuiet.Silence(); // where it cannot, ALSA's lines go to standard error as before
        try
        {
            string buffer = AskForBuffer(serverBufferMs);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
            var stream = Raylib.LoadAudioStream((uint)Synth.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                return null;
            }
            var card = new RaylibAudioDevice(stream, "the window library's card, " + buffer);
            Volatile.Write(ref live, card.Mixer);
            Raylib.SetAudioStreamVolume(stream, 1f / CentreLevel);
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            return card;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        }
    }

    // The sound server reads its buffer request from the process's own environment (not .NET's copy
    // of it). Returns what the card's buffer is, for the log.
    private static string AskForBuffer(int? ms)
    {
        if (!OperatingSystem.IsLinux()) return "its own buffer";
        var set = Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC");
        if (!string.IsNullOrEmpty(set)) return $"PULSE_LATENCY_MSEC={set}";
        if (ms is not { } asked) return "the sound server's own buffer";
        try { _ = SetEnv("PULSE_LATENCY_MSEC", asked.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "the sound server's own buffer"; }
        return $"{asked} ms asked of the sound server";
    }

    // On the library's mixing thread: the next frames of the mix (stereo floats).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (Volatile.Read(ref live) is { } m) m.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may leave this thread: a fault plays as silence rather than ending the game.
            output.Clear();
        }
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream); // takes the library's lock: the mixing thread is out of our mixer after it
        Interlocked.CompareExchange(ref live, null, Mixer);
        Raylib.CloseAudioDevice();
    }
}
