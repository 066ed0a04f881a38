namespace Kovalamaca.Platform;

/// <summary>
/// The game's own mixer: it takes the sounds and the starts, stops and volumes of the game's thread
/// (as an <see cref="IAudioDevice"/>) and renders them, on the sound card's thread, into stereo
/// float samples at <see cref="Synth.SampleRate"/> (<see cref="Render"/>). A host only has to pull.
/// <list type="bullet">
/// <item>Everything asked for in one frame is handed over at the frame's end (<see cref="Update"/>)
/// and starts on one sample.</item>
/// <item>Every change of a loudness glides over <see cref="FadeSeconds"/>: pausing, muting and the
/// switches never cut a sound in or out of silence. The effects' volume acts on the cues already
/// sounding too.</item>
/// <item>A limiter on the sum keeps every burst under <see cref="Ceiling"/>: it looks
/// <see cref="LookAhead"/> samples ahead, so it turns a burst down before its first loud sample.</item>
/// </list>
/// Rendering allocates nothing and takes no lock; the game's thread hands commands over through a
/// ring without a lock either.
/// </summary>
public sealed class Mixer : IAudioDevice
{
    public const float FadeSeconds = 0.02f;

    /// <summary>The loudest any output sample gets: 1 dB under full scale.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Samples the limiter looks ahead (the output's delay): 1.5 ms.</summary>
    public const int LookAhead = 64;

    /// <summary>Effects sounding at once, all cues together.</summary>
    public const int MaxVoices = 48;

    /// <summary>Commands one frame may hand over; more are dropped (and counted).</summary>
    public const int QueueLength = 512;

    private const int Rate = Synth.SampleRate;
    private const int FadeSamples = (int)(FadeSeconds * Rate);
    private const int StealSamples = Rate / 200; // a voice that gives way fades out in 5 ms
    private const int Block = 512;

    private sealed class Clip(float[] samples, int voices)
    {
        public readonly float[] Samples = samples;
        public readonly int Voices = voices;
    }

    private enum Kind : byte { Effect, EffectsVolume, Music, MusicVolume, Hold, Stop }

    private struct Command
    {
        public Kind Kind;
        public int Id;
        public float Volume, Pan, Pitch;
        public bool Flag;
    }

    private struct Voice
    {
        public float[]? Samples;
        public int Effect;
        public double Position;
        public float Step, Left, Right, Fade, FadeStep;
        public long Serial;
    }

    /// <summary>A loudness that glides to its target in a fixed time.</summary>
    private struct Ramp
    {
        public float Value, Target, Step;
        public int Left;

        public void Set(float target, int samples)
        {
            Target = target;
            if (samples <= 0 || target == Value) { Value = target; Left = 0; return; }
            Left = samples;
            Step = (target - Value) / samples;
        }

        public float Next()
        {
            if (Left == 0) return Value;
            if (--Left == 0) Value = Target;
            else Value += Step;
            return Value;
        }
    }

    private struct Track
    {
        public float[]? Samples;
        public long Position;
        public Ramp Gain;
        public float Volume;
        public bool Held, Stopping;
    }

    private readonly Command[] ring = new Command[QueueLength];
    private int head, committed, tail; // head: the game's thread; committed: the frame's end; tail: the sound thread

    private Clip?[] effects = [];
    private float[]?[] loops = [];

    // ---- the sound thread's own state ----
    private readonly Voice[] voices = new Voice[MaxVoices];
    private long serial;
    private Ramp effectsGain;
    private Track music, outgoing;
    private readonly float[] bus = new float[Block * 2];

    // The limiter: a delay line, the smallest gain the next LookAhead + 1 samples need (a queue of
    // candidates), the mean of those minima over LookAhead samples, and a slow release.
    private readonly float[] delay = new float[LookAhead * 2];
    private readonly float[] minValue = new float[LookAhead + 2];
    private readonly long[] minIndex = new long[LookAhead + 2];
    private int minFront, minCount;
    private readonly float[] boxRing = new float[LookAhead];
    private double boxSum = LookAhead;
    private float gain = 1f;
    private long sampleIndex;
    private static readonly float Release = 1f - MathF.Exp(-1f / (0.08f * Rate));

    public Mixer()
    {
        Array.Fill(boxRing, 1f);
        effectsGain.Value = effectsGain.Target = 1f;
    }

    /// <summary>Commands dropped because a frame asked for more than the ring holds.</summary>
    public int Dropped { get; private set; }

    /// <summary>Commands handed over since the mixer was made.</summary>
    public int CommandsQueued { get; private set; }

    /// <summary>Samples the limiter turned down (for a meter; counts output frames with a gain under 1).</summary>
    public long LimitedFrames { get; private set; }

    // ---- the game's thread ----

    public void LoadEffect(int id, SoundClip clip, int voices) =>
        Volatile.Write(ref effects, With(Volatile.Read(ref effects), id, new Clip(clip.Samples, Math.Max(1, voices))));

    public void LoadMusic(int id, SoundClip clip) => Volatile.Write(ref loops, With(Volatile.Read(ref loops), id, clip.Samples));

    private static T[] With<T>(T[] old, int id, T value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        var next = new T[Math.Max(old.Length, id + 1)];
        old.CopyTo(next, 0);
        next[id] = value;
        return next;
    }

    public void PlayEffect(int id, float volume, float pan, float pitch) =>
        Queue(new Command { Kind = Kind.Effect, Id = id, Volume = volume, Pan = pan, Pitch = pitch });

    public void SetEffectsVolume(float volume) => Queue(new Command { Kind = Kind.EffectsVolume, Volume = volume });

    public void PlayMusic(int id, float volume, bool fromSamePlace) =>
        Queue(new Command { Kind = Kind.Music, Id = id, Volume = volume, Flag = fromSamePlace });

    public void SetMusicVolume(float volume) => Queue(new Command { Kind = Kind.MusicVolume, Volume = volume });

    public void PauseMusic(bool paused) => Queue(new Command { Kind = Kind.Hold, Flag = paused });

    public void StopMusic() => Queue(new Command { Kind = Kind.Stop });

    /// <summary>The frame's end: what it asked for goes to the sound thread together.</summary>
    public void Update() => Volatile.Write(ref committed, head);

    private void Queue(Command c)
    {
        int next = (head + 1) % QueueLength;
        if (next == Volatile.Read(ref tail))
        {
            if (Dropped++ == 0) Log.Warn($"More than {QueueLength} sounds waited to start at once; the rest were dropped");
            return;
        }
        ring[head] = c;
        head = next;
        CommandsQueued++;
    }

    public void Dispose() { }

    // ---- the sound thread ----

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved left, right) with the next samples of the mix.
    /// Called by the sound card's thread (or a test), never by two threads at once.
    /// </summary>
    public void Render(Span<float> output)
    {
        TakeCommands();
        int frames = output.Length / 2;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(Block, frames - done);
            RenderBlock(output.Slice(done * 2, n * 2));
            done += n;
        }
    }

    private void TakeCommands()
    {
        int end = Volatile.Read(ref committed);
        int t = tail;
        var clips = Volatile.Read(ref effects);
        var tunes = Volatile.Read(ref loops);
        while (t != end)
        {
            Carry(ring[t], clips, tunes);
            t = (t + 1) % QueueLength;
        }
        Volatile.Write(ref tail, t);
    }

    private void Carry(in Command c, Clip?[] clips, float[]?[] tunes)
    {
        switch (c.Kind)
        {
            case Kind.Effect:
                if ((uint)c.Id < (uint)clips.Length && clips[c.Id] is { } clip) Start(c.Id, clip, c.Volume, c.Pan, c.Pitch);
                break;
            case Kind.EffectsVolume:
                effectsGain.Set(Math.Max(0f, c.Volume), FadeSamples);
                break;
            case Kind.Music:
                if ((uint)c.Id >= (uint)tunes.Length || tunes[c.Id] is not { } samples) break;
                long at = 0;
                if (c.Flag && music.Samples is not null) at = music.Position % samples.Length;
                LetGo(ref music);
                music = new Track { Samples = samples, Position = at, Volume = c.Volume };
                music.Gain.Set(c.Volume, FadeSamples); // glides up from silence
                break;
            case Kind.MusicVolume:
                music.Volume = c.Volume;
                if (!music.Held) music.Gain.Set(c.Volume, FadeSamples);
                break;
            case Kind.Hold:
                music.Held = c.Flag;
                music.Gain.Set(c.Flag ? 0f : music.Volume, FadeSamples);
                break;
            case Kind.Stop:
                LetGo(ref music);
                break;
        }
    }

    // The playing music fades out beside whatever comes next (one at most: an older one is dropped).
    private void LetGo(ref Track track)
    {
        if (track.Samples is null) return;
        outgoing = track;
        outgoing.Stopping = true;
        outgoing.Held = false;
        outgoing.Gain.Set(0f, FadeSamples);
        track = default;
    }

    private void Start(int id, Clip clip, float volume, float pan, float pitch)
    {
        if (!(volume > 0f) || !float.IsFinite(volume)) return;
        // A cue sounding on all its voices lets its oldest go, with a short fade.
        int sounding = 0, oldest = -1, free = -1, fading = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Samples is null) { if (free < 0) free = i; continue; }
            if (v.FadeStep < 0f) { if (fading < 0) fading = i; continue; }
            if (v.Effect != id) continue;
            sounding++;
            if (oldest < 0 || v.Serial < voices[oldest].Serial) oldest = i;
        }
        if (sounding >= clip.Voices && oldest >= 0) voices[oldest].FadeStep = -1f / StealSamples;
        int slot = free >= 0 ? free : fading >= 0 ? fading : OldestVoice();
        pan = Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f);
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        voices[slot] = new Voice
        {
            Samples = clip.Samples,
            Effect = id,
            Position = 0,
            Step = Math.Clamp(pitch, 0.25f, 4f),
            // A balance: the centre plays at the cue's own level in both ears, a side turns the other ear down.
            Left = volume * MathF.Min(1f, 1f - pan),
            Right = volume * MathF.Min(1f, 1f + pan),
            Fade = 1f,
            Serial = ++serial,
        };
    }

    private int OldestVoice()
    {
        int oldest = 0;
        for (int i = 1; i < voices.Length; i++)
            if (voices[i].Serial < voices[oldest].Serial) oldest = i;
        return oldest;
    }

    private void RenderBlock(Span<float> output)
    {
        int frames = output.Length / 2;
        var fx = bus.AsSpan(0, frames * 2);
        fx.Clear();
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Samples is not null) MixVoice(ref voices[i], fx);

        for (int f = 0; f < frames; f++)
        {
            float g = effectsGain.Next();
            output[2 * f] = fx[2 * f] * g;
            output[2 * f + 1] = fx[2 * f + 1] * g;
        }
        MixTrack(ref music, output);
        MixTrack(ref outgoing, output);
        Limit(output);
    }

    private static void MixVoice(ref Voice v, Span<float> fx)
    {
        var s = v.Samples!;
        int frames = fx.Length / 2;
        double pos = v.Position;
        int last = s.Length - 1;
        for (int f = 0; f < frames; f++)
        {
            int i = (int)pos;
            if (i >= last || v.Fade <= 0f)
            {
                v.Samples = null;
                return;
            }
            float frac = (float)(pos - i);
            float x = (s[i] + (s[i + 1] - s[i]) * frac) * v.Fade;
            fx[2 * f] += x * v.Left;
            fx[2 * f + 1] += x * v.Right;
            pos += v.Step;
            if (v.FadeStep < 0f) v.Fade += v.FadeStep;
        }
        v.Position = pos;
    }

    private static void MixTrack(ref Track t, Span<float> output)
    {
        if (t.Samples is not { } s) return;
        int frames = output.Length / 2;
        long pos = t.Position;
        for (int f = 0; f < frames; f++)
        {
            float g = t.Gain.Next();
            if (g <= 0f && t.Gain.Left == 0)
            {
                // Silent: a stopping track is done, a held one waits where it is.
                if (t.Stopping) { t = default; return; }
                if (t.Held) break;
            }
            float x = s[pos] * g;
            output[2 * f] += x;
            output[2 * f + 1] += x;
            if (++pos == s.Length) pos = 0;
        }
        t.Position = pos;
    }

    private void Limit(Span<float> output)
    {
        int frames = output.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            float l = output[2 * f], r = output[2 * f + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > Ceiling ? Ceiling / peak : 1f;
            if (!float.IsFinite(need)) need = 0f;
            long n = sampleIndex++;

            // The smallest need of the last LookAhead + 1 samples.
            while (minCount > 0 && minValue[(minFront + minCount - 1) % minValue.Length] >= need) minCount--;
            int back = (minFront + minCount) % minValue.Length;
            minValue[back] = need;
            minIndex[back] = n;
            minCount++;
            while (minIndex[minFront] < n - LookAhead) { minFront = (minFront + 1) % minValue.Length; minCount--; }
            float least = minValue[minFront];

            // Its mean over LookAhead samples reaches every need in time and is never above it.
            int slot = (int)(n % LookAhead);
            boxSum += least - boxRing[slot];
            boxRing[slot] = least;
            float attack = Math.Min(1f, (float)(boxSum / LookAhead));
            gain = attack < gain ? attack : gain + (attack - gain) * Release;
            if (gain < 0.9999f) LimitedFrames++;

            int d = slot * 2;
            float dl = delay[d], dr = delay[d + 1];
            delay[d] = l;
            delay[d + 1] = r;
            output[2 * f] = Math.Clamp(dl * gain, -Ceiling, Ceiling);
            output[2 * f + 1] = Math.Clamp(dr * gain, -Ceiling, Ceiling);
        }
    }
}
