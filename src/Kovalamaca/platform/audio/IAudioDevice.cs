namespace Kovalamaca.Platform;

/// <summary>
/// The sound card, as the host gives it to <see cref="AudioService"/>. The service hands it every
/// sound once, by a small number, when it is attached, and then starts them by that number. All
/// calls come from the game's thread; none may allocate once the sounds are loaded.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Takes an effect; <paramref name="voices"/> copies of it may sound at once.</summary>
    void LoadEffect(int id, SoundClip clip, int voices);

    /// <summary>Takes a music loop.</summary>
    void LoadMusic(int id, SoundClip clip);

    /// <summary>
    /// Starts an effect at <paramref name="volume"/> (0..1), <paramref name="pan"/> (-1 left, 0 centre,
    /// 1 right) and <paramref name="pitch"/> (1 as made). With all its voices busy, the oldest stops for it.
    /// </summary>
    void PlayEffect(int id, float volume, float pan, float pitch);

    /// <summary>Starts a music loop from its beginning (any other music stops).</summary>
    void PlayMusic(int id, float volume);

    void SetMusicVolume(float volume);

    /// <summary>Holds the music where it is (true) or lets it go on (false).</summary>
    void PauseMusic(bool paused);

    void StopMusic();

    /// <summary>Once a frame: keeps a music stream fed.</summary>
    void Update();
}
