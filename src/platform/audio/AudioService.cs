using System.Diagnostics;
using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// The game's sound. Game code starts named cues (<see cref="Audio"/>); the game registers
/// each cue as a recipe that makes its samples, and the recipes run only once a host attaches a
/// sound card (<see cref="AttachDevice"/>), so a run without one (headless, tests, a machine
/// without sound) makes nothing and plays nothing. Every cue started goes into the event trace as
/// a "sound" line, card or not. Cues from the world are placed by their position relative to the
/// main camera (<see cref="SoundPlacement"/>). Nothing here draws from the game's random source.
/// </summary>
public sealed class AudioService
{
    /// <summary>Master volume of a fresh install, 0..1.</summary>
    public const float DefaultVolume = 0.8f;

    /// <summary>The volume setting's range in decibels: the top of the slider plays as made, its bottom tenth fades out to silence.</summary>
    public const float VolumeRangeDb = 40f;

    /// <summary>Below this setting the loudness falls in a straight line to silence at 0.</summary>
    public const float VolumeTaper = 0.1f;

    private sealed class Cue(string name, int id, Func<SoundClip> make, float volume, int voices, bool music)
    {
        public string Name { get; } = name;
        public int Id { get; } = id;
        public Func<SoundClip> Make { get; } = make;
        public float Volume { get; } = volume;
        public int Voices { get; } = voices;
        public bool IsMusic { get; } = music;

        /// <summary>Its sound is on the card.</summary>
        public bool Loaded { get; set; }

        /// <summary>A tuned cue's note, made once per pitch it plays at (the rest of the cue keeps its own pitch and length).</summary>
        public Func<float, SoundClip>? Note { get; init; }
        public float[] NotePitches { get; init; } = [];
        public int[] NoteIds { get; init; } = [];
        public bool[] NoteLoaded { get; init; } = [];

        /// <summary>A music loop's lifted version: the same bars with more drive, for the last seconds of a match.</summary>
        public string? Lift { get; init; }
    }

    private struct Pending
    {
        public Cue Cue;
        public SoundPlacement Placement;
        public float Pitch;
    }

    private readonly Engine engine;
    private readonly Dictionary<string, Cue> cues = new(StringComparer.Ordinal);
    private readonly List<Cue> all = [];
    private int nextId;
    // Cues started while the effects were silent: sent at the frame's end if the frame turned them on (a switch's own click).
    private readonly Pending[] pending = new Pending[8];
    private int pendingCount;
    private IAudioDevice? device;
    private Cue? music;
    private bool musicHeld;
    private float master = DefaultVolume;
    private bool muted, musicOn = true, effectsOn = true;

    internal AudioService(Engine engine) => this.engine = engine;

    /// <summary>
    /// The volume setting, 0..1, as the slider shows it (values outside are clamped; not a number is
    /// ignored). Takes effect at once, through <see cref="Gain"/>: a loudness curve, not a straight line.
    /// </summary>
    public float MasterVolume
    {
        get => master;
        set
        {
            if (float.IsNaN(value)) return;
            value = Math.Clamp(value, 0f, 1f);
            if (value == master) return;
            master = value;
            Changed();
        }
    }

    /// <summary>Everything silent (the M key), whatever the volume; the volume comes back when cleared.</summary>
    public bool Muted
    {
        get => muted;
        set { if (value != muted) { muted = value; Changed(); } }
    }

    public bool MusicOn
    {
        get => musicOn;
        set { if (value != musicOn) { musicOn = value; Changed(); } }
    }

    public bool EffectsOn
    {
        get => effectsOn;
        set { if (value != effectsOn) { effectsOn = value; Changed(); } }
    }

    /// <summary>Counts every change of the volume, mute, music or effects switch (screens showing them compare it).</summary>
    public int SettingsVersion { get; private set; }

    /// <summary>
    /// The gain of the volume setting <paramref name="setting"/> (0..1): <see cref="VolumeRangeDb"/>
    /// decibels over the slider's travel, so each step sounds alike, and from <see cref="VolumeTaper"/>
    /// down a straight line to silence at 0.
    /// </summary>
    public static float Gain(float setting)
    {
        if (!(setting > 0f)) return 0f;
        if (setting >= 1f) return 1f;
        float db = -VolumeRangeDb * (1f - MathF.Max(setting, VolumeTaper));
        float g = MathF.Pow(10f, db / 20f);
        return setting < VolumeTaper ? g * setting / VolumeTaper : g;
    }

    /// <summary>The volume setting whose gain is <paramref name="gain"/> (the inverse of <see cref="Gain"/>).</summary>
    public static float SettingFor(float gain)
    {
        if (!(gain > 0f)) return 0f;
        if (gain >= 1f) return 1f;
        float atTaper = Gain(VolumeTaper);
        if (gain < atTaper) return VolumeTaper * gain / atTaper;
        return 1f + 20f * MathF.Log10(gain) / VolumeRangeDb;
    }

    /// <summary>Loudness effects play at before their own level and placement: 0 when muted or off.</summary>
    public float EffectsVolume => muted || !effectsOn ? 0f : Gain(master);

    /// <summary>Loudness of the music now (its own level included): 0 when muted or off.</summary>
    public float MusicVolume => muted || !musicOn || music is null ? 0f : Gain(master) * music.Volume;

    /// <summary>Whether a sound card is attached.</summary>
    public bool HasDevice => device is not null;

    /// <summary>The music loop the game wants playing, or null.</summary>
    public string? CurrentMusic => music?.Name;

    /// <summary>Cues started since the engine began (each also a "sound" line of the trace).</summary>
    public int CuesStarted { get; private set; }

    /// <summary>Cues that reached the card (not silenced, a card attached).</summary>
    public int CuesPlayed { get; private set; }

    /// <summary>Names of the registered cues and music loops, in registration order.</summary>
    public IEnumerable<string> CueNames => all.Select(c => c.Name);

    /// <summary>
    /// Registers an effect: <paramref name="make"/> makes its samples when a card is attached;
    /// <paramref name="volume"/> is its level against the others (0..1); <paramref name="voices"/>
    /// copies may sound at once. Registering a name again replaces the recipe.
    /// </summary>
    public void RegisterEffect(string name, Func<SoundClip> make, float volume = 1f, int voices = 4) =>
        Register(new Cue(name, 0, make, Math.Clamp(volume, 0f, 1f), Math.Clamp(voices, 1, 16), false));

    /// <summary>
    /// Registers a tuned effect: <paramref name="body"/> always sounds as made, and on it
    /// <paramref name="note"/>(pitch) is made once for each of <paramref name="pitches"/>, so a cue
    /// started at a pitch raises its note alone, at its own length (a pitch between them plays the
    /// nearest note, retuned).
    /// </summary>
    public void RegisterTunedEffect(string name, Func<SoundClip> body, Func<float, SoundClip> note, IReadOnlyList<float> pitches,
        float volume = 1f, int voices = 4)
    {
        ArgumentNullException.ThrowIfNull(note);
        ArgumentNullException.ThrowIfNull(pitches);
        if (pitches.Count == 0) throw new ArgumentException("A tuned cue needs at least one pitch", nameof(pitches));
        Register(new Cue(name, 0, body, Math.Clamp(volume, 0f, 1f), Math.Clamp(voices, 1, 16), false)
        {
            Note = note,
            NotePitches = [.. pitches],
            NoteIds = new int[pitches.Count],
            NoteLoaded = new bool[pitches.Count],
        });
    }

    /// <summary>
    /// Registers a music loop at its own level <paramref name="volume"/> (kept under the effects);
    /// <paramref name="lift"/> names a loop of the same length and beat that <see cref="LiftMusic"/> turns it into.
    /// </summary>
    public void RegisterMusic(string name, Func<SoundClip> make, float volume, string? lift = null) =>
        Register(new Cue(name, 0, make, Math.Clamp(volume, 0f, 1f), 1, true) { Lift = lift });

    private void Register(Cue template)
    {
        ArgumentException.ThrowIfNullOrEmpty(template.Name);
        ArgumentNullException.ThrowIfNull(template.Make);
        string name = template.Name;
        int id = cues.TryGetValue(name, out var old) ? old.Id : nextId++;
        int[] noteIds = template.NoteIds;
        for (int i = 0; i < noteIds.Length; i++)
            noteIds[i] = old is not null && i < old.NoteIds.Length ? old.NoteIds[i] : nextId++;
        var cue = new Cue(name, id, template.Make, template.Volume, template.Voices, template.IsMusic)
        {
            Note = template.Note,
            NotePitches = template.NotePitches,
            NoteIds = noteIds,
            NoteLoaded = template.NoteLoaded,
            Lift = template.Lift,
        };
        cues[name] = cue;
        int at = old is null ? -1 : all.IndexOf(old);
        if (at < 0) all.Add(cue);
        else all[at] = cue;
        if (device is not null) Load(device, cue);
    }

    /// <summary>
    /// Attaches the sound card: makes every registered sound and hands it over. Returns how long
    /// the making took, in milliseconds. A sound whose recipe fails is left out, with a log line.
    /// </summary>
    public double AttachDevice(IAudioDevice card)
    {
        ArgumentNullException.ThrowIfNull(card);
        long t0 = Stopwatch.GetTimestamp();
        device = card;
        // The recipes are pure and independent: made side by side, then handed over in order.
        var clips = new SoundClip?[all.Count];
        var problems = new string?[all.Count];
        var notes = new SoundClip?[all.Count][];
        Parallel.For(0, all.Count, i => { clips[i] = Make(all[i], out problems[i]); notes[i] = MakeNotes(all[i]); });
        for (int i = 0; i < all.Count; i++)
        {
            if (clips[i] is { } clip) Hand(card, all[i], clip, notes[i]);
            else Log.Warn($"The sound '{all[i].Name}' could not be made ({problems[i]}); it stays silent");
        }
        card.SetEffectsVolume(EffectsVolume);
        if (music is not null) StartMusicOnDevice(false);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Lets go of the card (the host closes it); cues go on into the trace only.</summary>
    public void DetachDevice()
    {
        device = null;
        musicHeld = false;
        pendingCount = 0;
        foreach (var cue in all)
        {
            cue.Loaded = false;
            Array.Clear(cue.NoteLoaded);
        }
    }

    private static SoundClip? Make(Cue cue, out string? problem)
    {
        problem = null;
        try { return cue.Make(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static SoundClip?[] MakeNotes(Cue cue)
    {
        var made = new SoundClip?[cue.NotePitches.Length];
        if (cue.Note is not { } note) return made;
        for (int i = 0; i < made.Length; i++)
        {
            float p = cue.NotePitches[i];
            try { made[i] = note(p); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warn($"The note of '{cue.Name}' at pitch {p:0.00} could not be made ({e.Message}); the cue plays without it");
            }
        }
        return made;
    }

    private static void Load(IAudioDevice card, Cue cue)
    {
        if (Make(cue, out var problem) is { } clip) Hand(card, cue, clip, MakeNotes(cue));
        else Log.Warn($"The sound '{cue.Name}' could not be made ({problem}); it stays silent");
    }

    private static void Hand(IAudioDevice card, Cue cue, SoundClip clip, SoundClip?[] notes)
    {
        if (cue.IsMusic) card.LoadMusic(cue.Id, clip);
        else card.LoadEffect(cue.Id, clip, cue.Voices);
        cue.Loaded = true;
        for (int i = 0; i < notes.Length && i < cue.NoteIds.Length; i++)
        {
            if (notes[i] is not { } n) continue;
            card.LoadEffect(cue.NoteIds[i], n, cue.Voices);
            cue.NoteLoaded[i] = true;
        }
    }

    /// <summary>Starts a cue of the HUD (no place in the world): centred, at its own level.</summary>
    public void Play(string name, float pitch = 1f)
    {
        if (engine.Trace.Listening)
            engine.Trace.Emit("sound", PitchOnly(name, pitch));
        Start(name, SoundPlacement.Centre, pitch);
    }

    /// <summary>Starts a cue from <paramref name="position"/> in the world, placed relative to the main camera.</summary>
    public void PlayAt(string name, Vector3 position, float pitch = 1f)
    {
        if (engine.Trace.Listening)
        {
            var fields = new List<KeyValuePair<string, object?>>(5)
            {
                new("name", name), new("x", Round(position.X)), new("y", Round(position.Y)), new("z", Round(position.Z)),
            };
            if (pitch != 1f) fields.Add(new("pitch", Round(pitch)));
            engine.Trace.Emit("sound", fields);
        }
        var cam = Camera.Main;
        var placement = cam is not null ? SoundPlacement.Of(position, cam.Transform.Position, cam.Transform.Right) : SoundPlacement.Centre;
        Start(name, placement, pitch);
    }

    private static KeyValuePair<string, object?>[] PitchOnly(string name, float pitch) =>
        pitch == 1f ? [new("name", name)] : [new("name", name), new("pitch", Round(pitch))];

    // Trace lines give places and pitches to the hundredth: short, and the same on every machine.
    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 2, MidpointRounding.ToEven) + 0.0 : 0; // + 0.0: never "-0"

    private void Start(string name, SoundPlacement placement, float pitch)
    {
        CuesStarted++;
        var card = device;
        if (card is null) return;
        if (!cues.TryGetValue(name, out var cue) || cue.IsMusic)
        {
            Log.Once("sound-unknown-" + name, $"No sound is made for the cue '{name}'; it stays silent");
            return;
        }
        if (!cue.Loaded) return;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        if (!(EffectsVolume > 0f))
        {
            // Silent now; if this frame turns the effects on (the switch's own click), it sounds after all.
            if (pendingCount < pending.Length) pending[pendingCount++] = new Pending { Cue = cue, Placement = placement, Pitch = pitch };
            return;
        }
        Send(card, cue, placement, pitch);
    }

    private void Send(IAudioDevice card, Cue cue, SoundPlacement placement, float pitch)
    {
        float volume = cue.Volume * placement.Gain;
        if (!(volume > 0f)) return;
        CuesPlayed++;
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        if (cue.NoteIds.Length == 0)
        {
            card.PlayEffect(cue.Id, volume, placement.Pan, pitch);
            return;
        }
        // A tuned cue: its body as made, its note made at the nearest pitch and retuned the rest of the way.
        card.PlayEffect(cue.Id, volume, placement.Pan, 1f);
        int best = -1;
        for (int i = 0; i < cue.NotePitches.Length; i++)
            if (cue.NoteLoaded[i] && (best < 0 || MathF.Abs(MathF.Log(cue.NotePitches[i] / pitch)) < MathF.Abs(MathF.Log(cue.NotePitches[best] / pitch))))
                best = i;
        if (best >= 0) card.PlayEffect(cue.NoteIds[best], volume, placement.Pan, pitch / cue.NotePitches[best]);
    }

    /// <summary>Starts a music loop from its beginning (the trace says so); the same loop already playing goes on.</summary>
    public void PlayMusic(string name) => PlayMusic(name, false);

    /// <summary>
    /// Turns the music playing into its lifted version, in time (the trace says so, as "join"):
    /// the match's last seconds. Nothing happens without music or without a lift for it.
    /// </summary>
    public void LiftMusic()
    {
        if (music?.Lift is { } lift) PlayMusic(lift, true);
    }

    private void PlayMusic(string name, bool fromSamePlace)
    {
        if (music is not null && music.Name == name) return;
        if (!cues.TryGetValue(name, out var cue) || !cue.IsMusic)
        {
            // Without the recipe there is nothing to hear, but the game's wish still shows in the trace.
            cue = new Cue(name, -1, static () => throw new InvalidOperationException("no music"), 0f, 1, true);
        }
        music = cue;
        if (engine.Trace.Listening) engine.Trace.Emit("sound", [new("name", name), new("action", fromSamePlace ? "join" : "play")]);
        CuesStarted++;
        StartMusicOnDevice(fromSamePlace);
    }

    /// <summary>Stops the music, if any plays (the trace says so).</summary>
    public void StopMusic()
    {
        if (music is null) return;
        if (engine.Trace.Listening) engine.Trace.Emit("sound", [new("name", music.Name), new("action", "stop")]);
        music = null;
        musicHeld = false;
        device?.StopMusic();
    }

    private void StartMusicOnDevice(bool fromSamePlace)
    {
        if (device is null || music is null || !music.Loaded) return;
        device.PlayMusic(music.Id, MusicVolume, fromSamePlace);
        musicHeld = false;
        HoldMusicIfSilent();
    }

    private bool MusicShouldSound => music is not null && music.Loaded && !engine.Paused && MusicVolume > 0f;

    private void HoldMusicIfSilent()
    {
        if (device is null || music is null || !music.Loaded) return;
        bool hold = !MusicShouldSound;
        if (hold == musicHeld) return;
        musicHeld = hold;
        device.PauseMusic(hold);
    }

    private void Changed()
    {
        SettingsVersion++;
        device?.SetEffectsVolume(EffectsVolume);
        if (device is null || music is null || !music.Loaded) return;
        device.SetMusicVolume(MusicVolume);
        HoldMusicIfSilent();
    }

    /// <summary>End of every frame, paused or not: holds the music while the game is paused and feeds the card.</summary>
    internal void EndFrame()
    {
        if (device is null) return;
        if (pendingCount > 0)
        {
            if (EffectsVolume > 0f)
                for (int i = 0; i < pendingCount; i++) Send(device, pending[i].Cue, pending[i].Placement, pending[i].Pitch);
            Array.Clear(pending, 0, pendingCount);
            pendingCount = 0;
        }
        HoldMusicIfSilent();
        device.Update();
    }
}
