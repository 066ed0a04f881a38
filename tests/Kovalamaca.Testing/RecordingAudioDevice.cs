using Kovalamaca.Platform;

namespace Kovalamaca.Testing;

/// <summary>
/// A sound card that writes down what it is asked to do, and hands it on to the game's own mixer
/// so that a test can also listen to it (<see cref="Listen"/>: the samples a card would play).
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public List<(int Id, int Voices, int Samples)> Effects { get; } = [];
    public List<int> Music { get; } = [];
    public List<(int Id, float Volume, float Pan, float Pitch)> Played { get; } = [];
    public List<string> MusicCalls { get; } = [];
    public List<float> EffectsVolumes { get; } = [];
    public int Updates { get; private set; }
    public bool Disposed { get; private set; }

    /// <summary>The mixer everything asked for goes on to.</summary>
    public Mixer Mixer { get; } = new();

    public void LoadEffect(int id, SoundClip clip, int voices)
    {
        Effects.Add((id, voices, clip.Samples.Length));
        Mixer.LoadEffect(id, clip, voices);
    }

    public void LoadMusic(int id, SoundClip clip)
    {
        Music.Add(id);
        Mixer.LoadMusic(id, clip);
    }

    public void PlayEffect(int id, float volume, float pan, float pitch)
    {
        Played.Add((id, volume, pan, pitch));
        Mixer.PlayEffect(id, volume, pan, pitch);
    }

    public void SetEffectsVolume(float volume)
    {
        EffectsVolumes.Add(volume);
        Mixer.SetEffectsVolume(volume);
    }

    public void PlayMusic(int id, float volume, bool fromSamePlace)
    {
        MusicCalls.Add($"{(fromSamePlace ? "join" : "play")} {id} {volume:0.###}");
        Mixer.PlayMusic(id, volume, fromSamePlace);
    }

    public void SetMusicVolume(float volume)
    {
        MusicCalls.Add($"volume {volume:0.###}");
        Mixer.SetMusicVolume(volume);
    }

    public void PauseMusic(bool paused)
    {
        MusicCalls.Add(paused ? "hold" : "go on");
        Mixer.PauseMusic(paused);
    }

    public void StopMusic()
    {
        MusicCalls.Add("stop");
        Mixer.StopMusic();
    }

    public void Update()
    {
        Updates++;
        Mixer.Update();
    }

    /// <summary>The next <paramref name="seconds"/> of what the card plays: stereo, interleaved left and right.</summary>
    public float[] Listen(float seconds)
    {
        var output = new float[2 * (int)(seconds * Synth.SampleRate)];
        for (int done = 0; done < output.Length; done += 2 * 441) // 10 ms at a time, as a card asks
            Mixer.Render(output.AsSpan(done, Math.Min(2 * 441, output.Length - done)));
        return output;
    }

    public void Dispose() => Disposed = true;
}
