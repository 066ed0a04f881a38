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
    }

    private readonly Engine engine;
    private readonly Dictionary<string, Cue> cues = new(StringComparer.Ordinal);
    private readonly List<Cue> all = [];
    private IAudioDevice? device;
    private Cue? music;
    private bool musicHeld;
    private float master = DefaultVolume;
    private bool muted, musicOn = true, effectsOn = true;

    internal AudioService(Engine engine) => this.engine = engine;

    /// <summary>Master volume, 0..1 (values outside are clamped; not a number is ignored). Takes effect at once.</summary>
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

    /// <summary>Loudness effects play at before their own level and placement: 0 when muted or off.</summary>
    public float EffectsVolume => muted || !effectsOn ? 0f : master;

    /// <summary>Loudness of the music now (its own level included): 0 when muted or off.</summary>
    public float MusicVolume => muted || !musicOn || music is null ? 0f : master * music.Volume;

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
        Register(name, make, volume, Math.Clamp(voices, 1, 16), false);

    /// <summary>Registers a music loop at its own level <paramref name="volume"/> (kept under the effects).</summary>
    public void RegisterMusic(string name, Func<SoundClip> make, float volume) => Register(name, make, volume, 1, true);

    private void Register(string name, Func<SoundClip> make, float volume, int voices, bool isMusic)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        int id = cues.TryGetValue(name, out var old) ? old.Id : all.Count;
        var cue = new Cue(name, id, make, Math.Clamp(volume, 0f, 1f), voices, isMusic);
        cues[name] = cue;
        if (id == all.Count) all.Add(cue);
        else all[id] = cue;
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
        Parallel.For(0, all.Count, i => clips[i] = Make(all[i], out problems[i]));
        for (int i = 0; i < all.Count; i++)
        {
            if (clips[i] is { } clip) Hand(card, all[i], clip);
            else Log.Warn($"The sound '{all[i].Name}' could not be made ({problems[i]}); it stays silent");
        }
        if (music is not null) StartMusicOnDevice();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Lets go of the card (the host closes it); cues go on into the trace only.</summary>
    public void DetachDevice()
    {
        device = null;
        musicHeld = false;
        foreach (var cue in all) cue.Loaded = false;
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

    private static void Load(IAudioDevice card, Cue cue)
    {
        if (Make(cue, out var problem) is { } clip) Hand(card, cue, clip);
        else Log.Warn($"The sound '{cue.Name}' could not be made ({problem}); it stays silent");
    }

    private static void Hand(IAudioDevice card, Cue cue, SoundClip clip)
    {
        if (cue.IsMusic) card.LoadMusic(cue.Id, clip);
        else card.LoadEffect(cue.Id, clip, cue.Voices);
        cue.Loaded = true;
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
        float volume = EffectsVolume * cue.Volume * placement.Gain;
        if (!(volume > 0f)) return;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        CuesPlayed++;
        card.PlayEffect(cue.Id, volume, placement.Pan, Math.Clamp(pitch, 0.25f, 4f));
    }

    /// <summary>Starts a music loop from its beginning (the trace says so); the same loop already playing goes on.</summary>
    public void PlayMusic(string name)
    {
        if (music is not null && music.Name == name) return;
        if (!cues.TryGetValue(name, out var cue) || !cue.IsMusic)
        {
            // Without the recipe there is nothing to hear, but the game's wish still shows in the trace.
            cue = new Cue(name, -1, static () => throw new InvalidOperationException("no music"), 0f, 1, true);
        }
        music = cue;
        if (engine.Trace.Listening) engine.Trace.Emit("sound", [new("name", name), new("action", "play")]);
        CuesStarted++;
        StartMusicOnDevice();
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

    private void StartMusicOnDevice()
    {
        if (device is null || music is null || !music.Loaded) return;
        device.PlayMusic(music.Id, MusicVolume);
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
        if (device is null || music is null || !music.Loaded) return;
        device.SetMusicVolume(MusicVolume);
        HoldMusicIfSilent();
    }

    /// <summary>End of every frame, paused or not: holds the music while the game is paused and feeds the card.</summary>
    internal void EndFrame()
    {
        if (device is null) return;
        HoldMusicIfSilent();
        device.Update();
    }
}
