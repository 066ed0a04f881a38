namespace Kovalamaca.Platform;

/// <summary>
/// The sound card, as the host gives it to <see cref="AudioService"/>. The service hands it every
/// sound once, by a small number, when it is attached, and then starts them by that number. All
/// calls come from the game's thread; none may allocate once the sounds are loaded. What a frame
/// asks for is meant to sound together from <see cref="Update"/> on, on one sample; every change
/// of a loudness glides (no step in or out of silence).
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Takes an effect; <paramref name="voices"/> copies of it may sound at once.</summary>
    void LoadEffect(int id, SoundClip clip, int voices);

    /// <summary>Takes a music loop.</summary>
    void LoadMusic(int id, SoundClip clip);

    /// <summary>
    /// Starts an effect at <paramref name="volume"/> (0..1, its own level and placement),
    /// <paramref name="pan"/> (-1 left, 0 centre, 1 right) and <paramref name="pitch"/> (1 as made).
    /// With all its voices busy, the oldest gives way. The effects' volume comes on top.
    /// </summary>
    void PlayEffect(int id, float volume, float pan, float pitch);

    /// <summary>The loudness of every effect, those already sounding included (0 silences them all).</summary>
    void SetEffectsVolume(float volume);

    /// <summary>
    /// Starts a music loop, gliding in (any other music glides out). From its beginning, or with
    /// <paramref name="fromSamePlace"/> where the music playing now has got to (a loop of the same
    /// length and beat taking over in time).
    /// </summary>
    void PlayMusic(int id, float volume, bool fromSamePlace);

    void SetMusicVolume(float volume);

    /// <summary>Holds the music where it is (true), after a short fade, or lets it go on (false).</summary>
    void PauseMusic(bool paused);

    /// <summary>Fades the music out and stops it.</summary>
    void StopMusic();

    /// <summary>At the end of every frame: what the frame asked for goes to the card together.</summary>
    void Update();
}
