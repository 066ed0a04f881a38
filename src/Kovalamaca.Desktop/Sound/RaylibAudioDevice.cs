using System.Diagnostics;
using System.Runtime.InteropServices;
using Kovalamaca.Platform;
using Raylib_cs;

namespace Kovalamaca.Desktop.Sound;

/// <summary>
/// The sound card through the window library's audio: each effect is one sound with a few
/// aliases of it (copies sharing its samples), so the same cue can overlap itself; the music is a
/// looping stream read from a WAV image of its samples kept in native memory for as long as it plays.
/// <para>
/// The library's calls wait for its mixing thread's lock, which a busy machine can hold for
/// milliseconds; so the game's thread never calls it while playing. Starting, stopping and holding
/// are put into a ring of commands (no allocation, no lock) that a thread of this device carries
/// out, and that thread also keeps the music stream fed.
/// </para>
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

    private enum Kind : byte { Effect, Music, MusicVolume, Hold, Stop }

    private struct Command
    {
        public Kind Kind;
        public int Id;
        public float Volume, Pan, Pitch;
        public bool Flag;
    }

    /// <summary>Commands waiting at most (a frame starts a handful): more are dropped, and said once.</summary>
    public const int QueueLength = 256;

    private readonly Command[] ring = new Command[QueueLength];
    private int head, tail; // head written by the game's thread, tail by the sound thread
    private readonly AutoResetEvent wake = new(false);
    private readonly object gate = new(); // the sound thread's work against loading and closing
    private readonly Dictionary<int, Effect> effects = [];
    private readonly Dictionary<int, Loop> loops = [];
    private readonly Thread worker;
    private volatile bool closing;
    private Loop? playing;
    private bool paused;
    private bool disposed;

    private RaylibAudioDevice()
    {
        worker = new Thread(Work) { IsBackground = true, Name = "Sound" };
        worker.Start();
    }

    /// <summary>
    /// Opens the default sound card, or returns null when there is none (the library's own
    /// complaints are kept quiet unless <paramref name="verbose"/>: the caller says it in one line).
    /// </summary>
    public static RaylibAudioDevice? TryOpen(bool verbose)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        if (!verbose) _ = AlsaQuiet.Silence(); // where it cannot, ALSA's lines go to standard error as before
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

    // ---- on the game's thread: loading, and queueing what to play ----

    public void LoadEffect(int id, SoundClip clip, int voices)
    {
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
        lock (gate)
        {
            UnloadEffect(id);
            effects[id] = new Effect(all);
        }
    }

    private void UnloadEffect(int id)
    {
        if (!effects.Remove(id, out var old)) return;
        for (int i = old.Voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(old.Voices[i]);
        Raylib.UnloadSound(old.Voices[0]);
    }

    public void LoadMusic(int id, SoundClip clip)
    {
        var pcm = Synth.ToPcm16(clip.Samples);
        int bytes = WavImage.HeaderBytes + pcm.Length * 2;
        // The stream reads its samples from this image while it plays: it must not move or go.
        var image = (IntPtr)NativeMemory.Alloc((nuint)bytes);
        WavImage.Write(new Span<byte>((void*)image, bytes), pcm, Synth.SampleRate);
        Music music;
        // The file type goes over as a C string, with its terminating zero.
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        music = Raylib.LoadMusicStreamFromMemory(type, (byte*)image, bytes);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free((void*)image);
            Log.Warn("The music loop could not be opened as a stream; the match plays without music");
            return;
        }
        music.Looping = true;
        lock (gate)
        {
            UnloadMusic(id);
            loops[id] = new Loop(music, image);
        }
    }

    private void UnloadMusic(int id)
    {
        if (!loops.Remove(id, out var old)) return;
        if (playing == old) playing = null;
        Raylib.StopMusicStream(old.Music);
        Raylib.UnloadMusicStream(old.Music);
        NativeMemory.Free((void*)old.Image);
    }

    /// <summary>Commands put in the ring and the longest a put took (stopwatch ticks): what a cue costs the frame.</summary>
    public int CommandsQueued { get; private set; }

    public long LongestQueueTicks { get; private set; }

    public int Dropped { get; private set; }

    private void Queue(Command c)
    {
        long t0 = Stopwatch.GetTimestamp();
        int h = head, next = (h + 1) % QueueLength;
        if (next == Volatile.Read(ref tail))
        {
            if (Dropped++ == 0) Log.Warn($"More than {QueueLength} sounds waited to start at once; the rest were dropped");
            return;
        }
        ring[h] = c;
        Volatile.Write(ref head, next);
        wake.Set();
        CommandsQueued++;
        LongestQueueTicks = Math.Max(LongestQueueTicks, Stopwatch.GetTimestamp() - t0);
    }

    public void PlayEffect(int id, float volume, float pan, float pitch) =>
        Queue(new Command { Kind = Kind.Effect, Id = id, Volume = volume, Pan = pan, Pitch = pitch });

    public void PlayMusic(int id, float volume) => Queue(new Command { Kind = Kind.Music, Id = id, Volume = volume });

    public void SetMusicVolume(float volume) => Queue(new Command { Kind = Kind.MusicVolume, Volume = volume });

    public void PauseMusic(bool hold) => Queue(new Command { Kind = Kind.Hold, Flag = hold });

    public void StopMusic() => Queue(new Command { Kind = Kind.Stop });

    /// <summary>Nothing to do on the game's thread: the sound thread feeds the music.</summary>
    public void Update() { }

    // ---- on the sound thread ----

    private void Work()
    {
        while (!closing)
        {
            // Woken by a command, or every few milliseconds to keep the music's buffers full.
            wake.WaitOne(8);
            lock (gate)
            {
                if (closing) break;
                int t = tail;
                while (t != Volatile.Read(ref head))
                {
                    Carry(ring[t]);
                    t = (t + 1) % QueueLength;
                    Volatile.Write(ref tail, t);
                }
                if (playing is not null && !paused) Raylib.UpdateMusicStream(playing.Music);
            }
        }
    }

    private void Carry(in Command c)
    {
        switch (c.Kind)
        {
            case Kind.Effect:
                if (effects.TryGetValue(c.Id, out var effect)) Start(effect, c.Volume, c.Pan, c.Pitch);
                break;
            case Kind.Music:
                StopPlaying();
                if (!loops.TryGetValue(c.Id, out var loop)) break;
                playing = loop;
                paused = false;
                Raylib.SetMusicVolume(loop.Music, c.Volume);
                Raylib.SeekMusicStream(loop.Music, 0f);
                Raylib.PlayMusicStream(loop.Music);
                break;
            case Kind.MusicVolume:
                if (playing is not null) Raylib.SetMusicVolume(playing.Music, c.Volume);
                break;
            case Kind.Hold:
                if (playing is null || c.Flag == paused) break;
                paused = c.Flag;
                if (paused) Raylib.PauseMusicStream(playing.Music);
                else Raylib.ResumeMusicStream(playing.Music);
                break;
            case Kind.Stop:
                StopPlaying();
                break;
        }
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

    private void StopPlaying()
    {
        if (playing is null) return;
        Raylib.StopMusicStream(playing.Music);
        playing = null;
        paused = false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        closing = true;
        wake.Set();
        worker.Join();
        lock (gate)
        {
            StopPlaying();
            foreach (var id in effects.Keys.ToArray()) UnloadEffect(id);
            foreach (var id in loops.Keys.ToArray()) UnloadMusic(id);
        }
        wake.Dispose();
        Raylib.CloseAudioDevice();
    }
}
