using System.Runtime.InteropServices;
using Kovalamaca.Platform;
using Raylib_cs;

namespace Kovalamaca.Desktop.Sound;

/// <summary>
/// The sound card through the window library's audio: each effect is one sound with a few
/// aliases of it (copies sharing its samples), so the same cue can overlap itself; the music is a
/// looping stream read from a WAV image of its samples kept in native memory for as long as it plays.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private sealed class Effect(Raylib_cs.Sound[] voices)
    {
        public Raylib_cs.Sound[] Voices { get; } = voices;
        public int Next { get; set; }
    }

    private sealed class Loop(Music music, IntPtr image)
    {
        public Music Music { get; } = music;
        public IntPtr Image { get; } = image;
    }

    private readonly Dictionary<int, Effect> effects = [];
    private readonly Dictionary<int, Loop> loops = [];
    private Loop? playing;
    private bool paused;
    private bool disposed;

    private RaylibAudioDevice() { }

    /// <summary>
    /// Opens the default sound card, or returns null when there is none (the library's own
    /// complaints are kept quiet unless <paramref name="verbose"/>: the caller says it in one line).
    /// </summary>
    public static RaylibAudioDevice? TryOpen(bool verbose)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        }
    }

    public void LoadEffect(int id, SoundClip clip, int voices)
    {
        UnloadEffect(id);
        var pcm = Synth.ToPcm16(clip.Samples);
        Raylib_cs.Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        if (!Raylib.IsSoundValid(sound)) return;
        var all = new Raylib_cs.Sound[Math.Max(1, voices)];
        all[0] = sound;
        for (int i = 1; i < all.Length; i++) all[i] = Raylib.LoadSoundAlias(sound);
        effects[id] = new Effect(all);
    }

    private void UnloadEffect(int id)
    {
        if (!effects.Remove(id, out var old)) return;
        for (int i = old.Voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(old.Voices[i]);
        Raylib.UnloadSound(old.Voices[0]);
    }

    public void LoadMusic(int id, SoundClip clip)
    {
        UnloadMusic(id);
        var pcm = Synth.ToPcm16(clip.Samples);
        int bytes = WavImage.HeaderBytes + pcm.Length * 2;
        // The stream reads its samples from this image while it plays: it must not move or go.
        var image = (IntPtr)NativeMemory.Alloc((nuint)bytes);
        WavImage.Write(new Span<byte>((void*)image, bytes), pcm, Synth.SampleRate);
        var type = ".wav"u8;
        Music music;
        fixed (byte* t = type)
        {
            // The file type is read as a C string: hand it over with its terminating zero.
            sbyte* name = stackalloc sbyte[type.Length + 1];
            for (int i = 0; i < type.Length; i++) name[i] = (sbyte)t[i];
            name[type.Length] = 0;
            music = Raylib.LoadMusicStreamFromMemory(name, (byte*)image, bytes);
        }
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free((void*)image);
            Log.Warn("The music loop could not be opened as a stream; the match plays without music");
            return;
        }
        music.Looping = true;
        loops[id] = new Loop(music, image);
    }

    private void UnloadMusic(int id)
    {
        if (!loops.Remove(id, out var old)) return;
        if (playing == old) playing = null;
        Raylib.StopMusicStream(old.Music);
        Raylib.UnloadMusicStream(old.Music);
        NativeMemory.Free((void*)old.Image);
    }

    /// <summary>Effects started, and the longest any start took (stopwatch ticks): starting a cue must not stall a frame.</summary>
    public int EffectsStarted { get; private set; }

    public long LongestStartTicks { get; private set; }

    public void PlayEffect(int id, float volume, float pan, float pitch)
    {
        if (!effects.TryGetValue(id, out var effect)) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Start(effect, volume, pan, pitch);
        EffectsStarted++;
        LongestStartTicks = Math.Max(LongestStartTicks, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
    }

    private static void Start(Effect effect, float volume, float pan, float pitch)
    {
        var voices = effect.Voices;
        // A free voice if there is one; otherwise the one started longest ago gives way.
        int pick = effect.Next;
        for (int i = 0; i < voices.Length; i++)
        {
            int k = (effect.Next + i) % voices.Length;
            if (!Raylib.IsSoundPlaying(voices[k])) { pick = k; break; }
        }
        effect.Next = (pick + 1) % voices.Length;
        var s = voices[pick];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPan(s, LibraryPan(pan));
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    /// <summary>Our pan (-1 left .. 1 right) as this library takes it: 1 is the left, 0 the right, 0.5 the centre.</summary>
    internal static float LibraryPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    public void PlayMusic(int id, float volume)
    {
        StopMusic();
        if (!loops.TryGetValue(id, out var loop)) return;
        playing = loop;
        paused = false;
        Raylib.SetMusicVolume(loop.Music, volume);
        Raylib.SeekMusicStream(loop.Music, 0f);
        Raylib.PlayMusicStream(loop.Music);
    }

    public void SetMusicVolume(float volume)
    {
        if (playing is not null) Raylib.SetMusicVolume(playing.Music, volume);
    }

    public void PauseMusic(bool hold)
    {
        if (playing is null || hold == paused) return;
        paused = hold;
        if (hold) Raylib.PauseMusicStream(playing.Music);
        else Raylib.ResumeMusicStream(playing.Music);
    }

    public void StopMusic()
    {
        if (playing is null) return;
        Raylib.StopMusicStream(playing.Music);
        playing = null;
        paused = false;
    }

    public void Update()
    {
        if (playing is not null && !paused) Raylib.UpdateMusicStream(playing.Music);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        StopMusic();
        foreach (var id in effects.Keys.ToArray()) UnloadEffect(id);
        foreach (var id in loops.Keys.ToArray()) UnloadMusic(id);
        Raylib.CloseAudioDevice();
    }
}
