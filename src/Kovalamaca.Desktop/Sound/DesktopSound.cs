using Kovalamaca.Platform;

namespace Kovalamaca.Desktop.Sound;

/// <summary>Gives a window run the sound card, or says in one line that there is none and lets it play on silently.</summary>
internal static class DesktopSound
{
    /// <summary>Opens the card and attaches it to the engine's sound; null (and one log line) without one.</summary>
    public static IDisposable? Open(Engine engine, bool verbose)
    {
        var card = RaylibAudioDevice.TryOpen(verbose);
        if (card is null)
        {
            Log.Info("No audio device could be opened (no sound card, or none this program may use): the game plays on without sound");
            return null;
        }
        double ms = engine.Audio.AttachDevice(card);
        Log.Info($"Sound: {engine.Audio.CueNames.Count()} sounds made in {ms:0} ms");
        return new Attachment(engine, card);
    }

    private sealed class Attachment(Engine engine, RaylibAudioDevice card) : IDisposable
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
