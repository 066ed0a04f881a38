/*
 * Opens the sound card through DesktopSound.Open in a test world and accepts either outcome the
 * machine gives: null must leave no device and one log line, an opened card a device and no such
 * line. Both paths then run the same cues.
 */
using Kovalamaca.Content;
using Kovalamaca.Desktop.Sound;

namespace Kovalamaca.Tests.Sound;

/// <summary>The sound card as the program opens it: there or not, the game plays on.</summary>
public class DesktopSoundTests
{
    [Fact]
    public void With_a_card_or_without_one_the_game_plays_on_and_a_missing_card_is_said_in_one_line()
    {
        using var w = new TestWorld();
        SoundBank.Install(w.Engine.Audio);
        var sound = DesktopSound.Open(w.Engine, verbose: false);
        try
        {
            var said = w.Engine.DevLog.Recent.Where(l => l.Contains("audio device", StringComparison.OrdinalIgnoreCase)).ToList();
            if (sound is null)
            {
                Assert.Single(said);
                Assert.False(w.Engine.Audio.HasDevice);
            }
            else
            {
                Assert.Empty(said);
                Assert.True(w.Engine.Audio.HasDevice);
            }
            w.Engine.Audio.Play(SoundBank.Button);
            w.Engine.Audio.PlayMusic(SoundBank.MatchMusic);
            w.Frames(10);
            w.Engine.Audio.StopMusic();
            // One button click and one piece of music make two: cues are counted whether or not a
            // device is attached.
            Assert.Equal(2, w.Engine.Audio.CuesStarted);
        }
        finally
        {
            sound?.Dispose();
        }
        // Reached on both paths; after Dispose the engine must have let go of the card.
        Assert.False(w.Engine.Audio.HasDevice);
    }
}
