using Kovalamaca.Platform;

namespace Kovalamaca.Desktop.Sound;

/// <summary>Gives a window run the sound card, or says in one line that there is none and lets it play on silently.</summary>
internal static class DesktopSound
{
    /// <summary>Opens a card of the game's own (on Windows), whose buffer the game chooses.</summary>
    internal delegate MixerCard? OwnCardOpener(int bufferMs, out string failure);

    /// <summary>Opens the card and attaches it to the engine's sound; null (and one log line) without one.</summary>
    public static IDisposable? Open(Engine engine, bool verbose) =>
        Open(engine, SoundRequest.ForThisMachine(), OpenOwnCard, ms => RaylibAudioDevice.TryOpen(verbose, ms));

    private static MixerCard? OpenOwnCard(int bufferMs, out string failure)
    {
        if (OperatingSystem.IsWindows()) return WasapiAudioDevice.TryOpen(bufferMs, out failure);
        failure = "only on Windows";
        return null;
    }

    /// <summary>
    /// Opens the card <paramref name="request"/> asks for: the game's own first where it asks for it,
    /// and the window library's when there is no own card or it cannot open (said in one line).
    /// </summary>
    internal static IDisposable? Open(Engine engine, SoundRequest request, OwnCardOpener ownCard, Func<int?, MixerCard?> libraryCard)
    {
        if (request.Complaint is { } complaint) Log.Warn(complaint);
        MixerCard? card = null;
        if (request.OwnCard && request.BufferMs is { } ms)
        {
            card = ownCard(ms, out string failure);
            if (card is null)
                Log.Info($"Sound: the game's own card could not open ({failure}); the window library's card is tried instead, with its own buffer of about 10 ms");
        }
        card ??= libraryCard(request.BufferMs);
        if (card is null)
        {
            Log.Info("No audio device could be opened (no sound card, or none this program may use): the game plays on without sound");
            return null;
        }
        double made = engine.Audio.AttachDevice(card);
        Log.Info($"Sound: {engine.Audio.CueNames.Count()} sounds made in {made:0} ms ({card.Description})");
        return new Attachment(engine, card);
    }

    private sealed class Attachment(Engine engine, MixerCard card) : IDisposable
    {
        public void Dispose()
        {
            engine.Audio.DetachDevice();
            if (card.CommandsQueued > 0)
                Log.Info($"Sound: {card.CommandsQueued} starts, stops and volumes handed to the mixer" +
                    (card.LimitedFrames > 0 ? $", {card.LimitedFrames / (double)Synth.SampleRate:0.00} s held under full scale by the limiter" : "") +
                    (card.Dropped > 0 ? $", {card.Dropped} dropped" : ""));
            card.Dispose();
        }
    }
}
