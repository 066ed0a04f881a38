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
            if (card.EffectsStarted > 0)
                Log.Info($"Sound: {card.EffectsStarted} effects started, the longest start took {card.LongestStartTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:0.000} ms");
            card.Dispose();
        }
    }
}
