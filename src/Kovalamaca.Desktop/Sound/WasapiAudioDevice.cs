using System.Runtime.Versioning;
using Kovalamaca.Platform;
using NAudio.Wave;

namespace Kovalamaca.Desktop.Sound;

/// <summary>
/// The sound card on Windows, opened by the game itself (WASAPI, through NAudio) so that the game
/// chooses its buffer: the window library's own card keeps a period of about 10 ms, which a busy
/// machine does not always refill in time. Shared mode (other programs go on sounding), woken by the
/// card each time it has room, on a thread the system schedules as audio; the card's buffer holds
/// the asked milliseconds, which it keeps topped up, so the thread may be late by nearly as much
/// before a hole is heard. The system converts the mixer's rate to the card's own where they differ.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed class WasapiAudioDevice : MixerCard
{
    private readonly WasapiPlayer player;
    private readonly MixerWaveProvider source;
    private readonly int askedMs;
    private readonly bool follows; // the system moves the stream to whatever card is the default
    private string? stopped; // why the card stopped by itself (written by the card's thread)
    private bool saidStopped;
    private bool armed;
    private bool disposed;

    private WasapiAudioDevice(int bufferMs, WasapiPlayer player, bool follows)
    {
        askedMs = bufferMs;
        source = new MixerWaveProvider(Mixer);
        this.player = player;
        this.follows = follows;
        player.PlaybackStopped += (_, e) =>
        {
            if (e.Exception is { } x) Volatile.Write(ref stopped, x.Message);
        };
    }

    /// <summary>The buffer the card holds, once its first fill has said (else the one asked for).</summary>
    public override string Description =>
        (source.BufferFrames > 0 ? $"WASAPI, {source.BufferFrames * 1000 / Synth.SampleRate} ms buffer" : $"WASAPI, {askedMs} ms buffer asked") +
        (follows ? ", following the default card" : "");

    /// <summary>Times the card had played everything it was given (a hole may have been heard).</summary>
    public int DryReads => source.DryReads;

    /// <summary>
    /// Opens the default sound card with a buffer of <paramref name="bufferMs"/> milliseconds and
    /// starts it, or returns null with the reason in <paramref name="failure"/>. Where the system
    /// routes a stream to whatever card is the default (Windows 10 1607 on), the sound follows the
    /// player to headphones plugged in later; elsewhere it stays on the card that is the default now.
    /// </summary>
    public static WasapiAudioDevice? TryOpen(int bufferMs, out string failure)
    {
        if (Start(bufferMs, routed: true, out _) is { } card)
        {
            failure = "";
            return card;
        }
        return Start(bufferMs, routed: false, out failure);
    }

    private static WasapiAudioDevice? Start(int bufferMs, bool routed, out string failure)
    {
        WasapiPlayer? player = null;
        try
        {
            var builder = new WasapiPlayerBuilder()
                .WithSharedMode()
                .WithEventSync()
                .WithLatency(bufferMs)
                .WithMmcssThreadPriority("Audio");
            player = routed ? Routed(builder) : builder.Build();
            if (player is null)
            {
                failure = "the system did not route a stream in time";
                return null;
            }
            var card = new WasapiAudioDevice(bufferMs, player, routed);
            player.Init(card.source);
            player.Play();
            failure = "";
            return card;
        }
        catch (Exception e)
        {
            // Whatever the system or its driver refuses (no card, a format, a missing interface):
            // the caller falls back to the window library's card and says why.
            var x = e is AggregateException { InnerException: { } inner } ? inner : e;
            failure = x is System.Runtime.InteropServices.ExternalException ? $"{x.GetType().Name} 0x{x.HResult:X8}: {x.Message}" : $"{x.GetType().Name}: {x.Message}";
            try { player?.Dispose(); } catch (Exception) { }
            return null;
        }
    }

    // The system activates a routed stream on a thread of its own; one that has not come in two
    // seconds is let go (and closed if it ever comes).
    private static WasapiPlayer? Routed(WasapiPlayerBuilder builder)
    {
        var pending = builder.WithDefaultDeviceStreamRouting().BuildAsync();
        if (pending.Wait(TimeSpan.FromSeconds(2))) return pending.Result;
        _ = pending.ContinueWith(t => t.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        return null;
    }

    public override void Update()
    {
        base.Update();
        if (!armed)
        {
            armed = true;
            source.Arm();
        }
        if (!saidStopped && Volatile.Read(ref stopped) is { } why)
        {
            saidStopped = true;
            Log.Warn($"Sound: the card stopped playing ({why}); the game plays on without sound");
        }
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { player.Dispose(); } // stops the card's thread before the mixer is let go
        catch (Exception e) { Log.Info($"Sound: the card did not close cleanly ({e.Message})"); }
        if (source.DryReads > 0) Log.Info($"Sound: the card's buffer ran dry {source.DryReads} times ({Description})");
    }
}
