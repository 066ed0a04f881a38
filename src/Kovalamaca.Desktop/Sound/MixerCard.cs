using Kovalamaca.Platform;

namespace Kovalamaca.Desktop.Sound;

/// <summary>
/// A sound card that plays the game's own <see cref="Platform.Mixer"/>: the game's thread talks to
/// the mixer, and the card's thread pulls the rendered samples from it. What differs from card to
/// card is only how it is opened, how big its buffer is and how it is closed.
/// </summary>
internal abstract class MixerCard : IAudioDevice
{
    protected Mixer Mixer { get; } = new();

    /// <summary>Which card this is and the buffer it plays with, for the log ("WASAPI, 80 ms buffer").</summary>
    public abstract string Description { get; }

    public int CommandsQueued => Mixer.CommandsQueued;

    public int Dropped => Mixer.Dropped;

    public long LimitedFrames => Mixer.LimitedFrames;

    public void LoadEffect(int id, SoundClip clip, int voices) => Mixer.LoadEffect(id, clip, voices);

    public void LoadMusic(int id, SoundClip clip) => Mixer.LoadMusic(id, clip);

    public void PlayEffect(int id, float volume, float pan, float pitch) => Mixer.PlayEffect(id, volume, pan, pitch);

    public void SetEffectsVolume(float volume) => Mixer.SetEffectsVolume(volume);

    public void PlayMusic(int id, float volume, bool fromSamePlace) => Mixer.PlayMusic(id, volume, fromSamePlace);

    public void SetMusicVolume(float volume) => Mixer.SetMusicVolume(volume);

    public void PauseMusic(bool paused) => Mixer.PauseMusic(paused);

    public void StopMusic() => Mixer.StopMusic();

    public virtual void Update() => Mixer.Update();

    public abstract void Dispose();
}
