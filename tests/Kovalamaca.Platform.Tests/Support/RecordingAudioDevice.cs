/*
 * Stands in for a sound card in the audio tests by turning each call into list entries or counters
 * they can compare. Loads, played effects and music calls go to separate lists, each in call
 * order, so order between different lists is not kept.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Sound;

/// <summary>A sound card that writes down what it is asked to do.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public List<(int Id, int Voices, int Samples)> Effects { get; } = [];
    public List<int> Music { get; } = [];
    public List<(int Id, float Volume, float Pan, float Pitch)> Played { get; } = [];
    public List<string> MusicCalls { get; } = [];
    public int Updates { get; private set; }
    public bool Disposed { get; private set; }

    public void LoadEffect(int id, SoundClip clip, int voices) => Effects.Add((id, voices, clip.Samples.Length));
    public void LoadMusic(int id, SoundClip clip) => Music.Add(id);
    public void PlayEffect(int id, float volume, float pan, float pitch) => Played.Add((id, volume, pan, pitch));
    /// <summary>
    /// Rounds to three decimals, so float noise in a product such as 0.8 × 0.4 still reads as 0.32.
    /// </summary>
    public void PlayMusic(int id, float volume) => MusicCalls.Add($"play {id} {volume:0.###}");
    public void SetMusicVolume(float volume) => MusicCalls.Add($"volume {volume:0.###}");
    public void PauseMusic(bool paused) => MusicCalls.Add(paused ? "hold" : "go on");
    public void StopMusic() => MusicCalls.Add("stop");
    public void Update() => Updates++;
    public void Dispose() => Disposed = true;
}
