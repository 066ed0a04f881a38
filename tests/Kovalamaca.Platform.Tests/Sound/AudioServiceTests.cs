/*
 * Tests the audio service against a recording card, a card that does nothing, or no card, checking
 * what reaches the card, what goes into the trace and what would be heard. World() gives many
 * tests the same two effects and one tune, registered in a fixed order so that their ids on the
 * card are 0, 1 and 2. Sounds are registered as recipes, which run when a card is attached, so a
 * test registers first, then attaches, then plays. Tests that listen run a frame before Listen,
 * because a started cue or a changed volume is heard only after the card's update.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Sound;

/// <summary>The sound service: cues to the card and the trace, volumes, mute, music, and no card at all.</summary>
public class AudioServiceTests
{
    /// <summary>
    /// The length of 100 samples is what the attach test expects to find in the card's list of
    /// loaded effects.
    /// </summary>
    private static SoundClip Clip() => new(new float[100]);

    /// <summary>
    /// The caller must dispose the returned world; the tests do it with a using declaration right
    /// after taking the tuple apart.
    /// </summary>
    private static (TestWorld World, AudioService Audio, List<string> Trace) World()
    {
        var w = new TestWorld();
        var trace = new List<string>();
        w.Engine.Trace.Observed += (name, fields) =>
        {
            // Keeps sound events only, each flattened to one line in field order, so a placed cue
            // reads "name=boom x=1 y=2 z=3 pitch=1.5" and can be compared as text.
            if (name == "sound") trace.Add(string.Join(" ", fields.Select(f => $"{f.Key}={f.Value}")));
        };
        var audio = w.Engine.Audio;
        audio.RegisterEffect("pop", Clip, 0.5f, 3);
        audio.RegisterEffect("boom", Clip, 1f, 2);
        audio.RegisterMusic("tune", () => new SoundClip(new float[500], loops: true), 0.4f);
        return (w, audio, trace);
    }

    [Fact]
    public void Without_a_card_nothing_is_made_and_every_cue_still_goes_into_the_trace()
    {
        int made = 0;
        var (w, audio, trace) = World();
        using var _ = w;
        // The counter shows whether the recipe ran; with no card it must stay at 0 even after cues
        // and frames.
        audio.RegisterEffect("counted", () => { made++; return Clip(); });
        audio.Play("pop");
        audio.PlayAt("boom", new Vector3(1f, 2f, 3f), 1.5f);
        audio.PlayMusic("tune");
        audio.StopMusic();
        w.Frames(3);
        Assert.Equal(0, made);
        Assert.Equal(["name=pop", "name=boom x=1 y=2 z=3 pitch=1.5", "name=tune action=play", "name=tune action=stop"], trace);
        // Two effects and one music start make 3; stopping the music adds a trace line but no cue.
        Assert.Equal(3, audio.CuesStarted);
        Assert.Equal(0, audio.CuesPlayed);
    }

    [Fact]
    public void Attaching_a_card_makes_every_sound_once_and_a_failing_recipe_costs_only_its_own_sound()
    {
        var (w, audio, _) = World();
        using var _w = w;
        audio.RegisterEffect("broken", () => throw new InvalidOperationException("no such note"));
        var card = new RecordingAudioDevice();
        audio.AttachDevice(card);
        // Each entry is id, voices and sample count. The broken effect, registered after the other
        // three, leaves no entry and does not disturb their ids.
        Assert.Equal([(0, 3, 100), (1, 2, 100)], card.Effects);
        Assert.Equal([2], card.Music);
        Assert.Contains(w.Engine.DevLog.Recent, l => l.Contains("broken") && l.Contains("no such note"));
        audio.Play("broken"); // silent, no throw
        Assert.Empty(card.Played);
    }

    [Fact]
    public void An_effect_plays_at_its_own_level_under_the_effects_volume_and_the_switches_silence_it_but_not_the_trace()
    {
        var (w, audio, trace) = World();
        using var _ = w;
        var card = new RecordingAudioDevice();
        audio.AttachDevice(card);
        audio.MasterVolume = 0.6f;
        audio.Play("pop", 2f);
        // The card gets the effect's own level of 0.5, not multiplied by the master volume, which
        // travels separately as the effects volume. Gain(0.6) is -16 dB, about 0.158.
        Assert.Equal((0, 0.5f, 0f, 2f), card.Played.Single());
        Assert.Equal(AudioService.Gain(0.6f), card.EffectsVolumes[^1]);

        audio.Muted = true;
        audio.Play("pop");
        audio.Muted = false;
        audio.EffectsOn = false;
        audio.Play("pop");
        audio.EffectsOn = true;
        audio.MasterVolume = 0f;
        audio.Play("pop");
        Assert.Single(card.Played);
        // One audible cue plus three silenced ones, by mute, by the effects switch and by zero
        // volume: 4 trace lines against a single cue on the card.
        Assert.Equal(4, trace.Count);
    }

    /// <summary>
    /// A 440 Hz tone whose peak is the given level, so a measured peak tells directly how far the
    /// volume has faded. The ends are faded so that the clip itself starts and stops without a
    /// step.
    /// </summary>
    private static SoundClip Sine(float seconds, float level)
    {
        var b = Synth.Buffer(seconds);
        for (int i = 0; i < b.Length; i++) b[i] = level * MathF.Sin(2f * MathF.PI * 440f * i / Synth.SampleRate);
        Synth.FadeEnds(b);
        return new SoundClip(b);
    }

    /// <summary>
    /// The samples are interleaved left and right, so offset and length are both doubled. Rounding
    /// to whole samples comes before the doubling, which keeps the slice starting on a left sample.
    /// </summary>
    private static float PeakOf(float[] stereo, float fromSeconds, float toSeconds) =>
        Synth.Peak(stereo.AsSpan(2 * (int)(fromSeconds * Synth.SampleRate), 2 * (int)((toSeconds - fromSeconds) * Synth.SampleRate)));

    public static TheoryData<string> Silencers() => ["mute", "effects off"];

    [Theory]
    [MemberData(nameof(Silencers))]
    public void Muting_or_the_effects_switch_silences_the_cues_already_sounding_with_a_fade(string how)
    {
        using var w = new TestWorld();
        var audio = w.Engine.Audio;
        audio.RegisterEffect("fanfare", () => Sine(1.5f, 0.6f), 1f, 1);
        var card = new RecordingAudioDevice();
        audio.AttachDevice(card);
        audio.MasterVolume = 1f;
        audio.Play("fanfare");
        w.Frames(1);
        // Measured from 0.1 s on, past the fade at the start, where the 0.6 tone should be at full
        // level.
        Assert.InRange(PeakOf(card.Listen(0.2f), 0.1f, 0.2f), 0.55f, 0.61f);
        if (how == "mute") audio.Muted = true;
        else audio.EffectsOn = false;
        w.Frames(1);
        var after = card.Listen(0.5f);
        Assert.InRange(PeakOf(after, 0f, 0.002f), 0.5f, 0.61f);   // no cut: it fades
        // Eleven milliseconds in, the fade must be under way but not finished: below the full 0.6
        // and still above silence.
        Assert.InRange(PeakOf(after, 0.011f, 0.012f), 0.05f, 0.5f);
        Assert.Equal(0f, PeakOf(after, 0.035f, 0.5f));           // and then it is silent, long before the fanfare ends
    }

    [Fact]
    public void The_click_of_the_switch_that_turns_the_effects_on_is_heard_and_a_cue_started_while_they_are_off_is_not()
    {
        using var w = new TestWorld();
        var audio = w.Engine.Audio;
        audio.RegisterEffect("click", () => Sine(0.1f, 0.6f), 1f, 2);
        var card = new RecordingAudioDevice();
        audio.AttachDevice(card);
        audio.MasterVolume = 1f;
        audio.EffectsOn = false;
        audio.Play("click"); // a click while they stay off: never heard, not even once they come back
        w.Frames(1);
        audio.EffectsOn = true;
        w.Frames(1);
        Assert.Equal(0f, Synth.Peak(card.Listen(0.2f)));

        audio.EffectsOn = false;
        w.Frames(1);
        // Reads on past the fade-out, so that the next cue starts from full silence and the peak
        // below belongs to it alone.
        card.Listen(0.1f);
        audio.Play("click"); // the switch's button clicks before its handler turns the effects on, in one frame
        audio.EffectsOn = true;
        w.Frames(1);
        // The window opens at 30 ms, once the volume has faded back in, and closes at 90 ms,
        // before the 0.1 s click ends.
        Assert.InRange(PeakOf(card.Listen(0.2f), 0.03f, 0.09f), 0.55f, 0.61f);
        // Only the second click reached the card; the first was dropped, not kept for later.
        Assert.Single(card.Played);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0.8f)] // not a number: the volume stays
    public void The_master_volume_stays_within_0_and_1(float set, float expected)
    {
        var (w, audio, _) = World();
        using var _w = w;
        // Too high gives 1 and too low gives 0. NaN leaves the volume a fresh service starts with,
        // which is why that row expects 0.8.
        audio.MasterVolume = set;
        Assert.Equal(expected, audio.MasterVolume);
    }

    [Fact]
    public void A_cue_from_the_world_is_placed_relative_to_the_main_camera()
    {
        var (w, audio, _) = World();
        using var _w = w;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var card = new RecordingAudioDevice();
        audio.AttachDevice(card);
        audio.MasterVolume = 1f;

        // Both cues use "boom" because its own level is 1, so the volume the card receives is the
        // distance gain alone.
        audio.PlayAt("boom", new Vector3(8f, 0f, -10f));   // to the camera's right, near
        audio.PlayAt("boom", new Vector3(0f, 0f, 150f));   // far ahead
        Assert.True(card.Played[0].Pan > 0.5f);
        Assert.Equal(1f, card.Played[0].Volume);
        // The camera stands at z = -10, so the second cue is 160 units straight ahead: no pan, and
        // a gain well down but not under the floor.
        Assert.Equal(0f, card.Played[1].Pan, 3);
        Assert.InRange(card.Played[1].Volume, SoundPlacement.MinGain, 0.15f);
    }

    [Fact]
    public void An_unknown_cue_is_said_once_in_the_log_and_the_game_goes_on()
    {
        var (w, audio, trace) = World();
        using var _w = w;
        audio.AttachDevice(new RecordingAudioDevice());
        audio.Play("nothing");
        audio.PlayAt("nothing", Vector3.One);
        // Two calls by two different methods share one log line, while the trace still records
        // both.
        Assert.Single(w.Engine.DevLog.Recent, l => l.Contains("'nothing'"));
        Assert.Equal(2, trace.Count);
    }

    [Fact]
    public void Music_starts_holds_while_paused_or_silenced_goes_on_and_stops()
    {
        var (w, audio, _) = World();
        using var _w = w;
        var card = new RecordingAudioDevice();
        audio.AttachDevice(card);
        audio.MasterVolume = 0.5f;
        audio.PlayMusic("tune");
        audio.PlayMusic("tune"); // already playing: goes on
        w.Frames(1);
        w.Engine.Paused = true;
        // Frames run on both sides of each change of Paused, so the hold and the resume both get a
        // frame to reach the card. The switches further down run without any frame and still show
        // up as calls.
        w.Frames(2);
        w.Engine.Paused = false;
        w.Frames(1);
        audio.MusicOn = false;
        audio.MusicOn = true;
        audio.Muted = true;
        audio.Muted = false;
        audio.StopMusic();
        audio.StopMusic(); // nothing playing: nothing to do
        // Half way up the slider is -20 dB: the music's own level 0.4 times 0.1.
        Assert.Equal(["play 2 0.04", "hold", "go on", "volume 0", "hold", "volume 0.04", "go on", "volume 0", "hold", "volume 0.04", "go on", "stop"], card.MusicCalls);
        // One frame before the pause, two during it and one after make the 4.
        Assert.True(card.Updates >= 4, "the card is fed every frame, paused ones too");
    }

    [Fact]
    public void Music_asked_for_before_the_card_comes_starts_when_it_does()
    {
        var (w, audio, _) = World();
        using var _w = w;
        audio.PlayMusic("tune");
        var card = new RecordingAudioDevice();
        audio.AttachDevice(card);
        // No test code sets the volume here, so the expected level is the default setting's gain
        // times the tune's own 0.4, rounded to three decimals like the recorded call.
        Assert.Equal([$"play 2 {AudioService.Gain(AudioService.DefaultVolume) * 0.4f:0.###}"], card.MusicCalls);
    }

    /// <summary>
    /// Its empty methods allocate nothing, so any bytes counted in the allocation test come from
    /// the service and not from a card keeping lists.
    /// </summary>
    private sealed class SilentCard : IAudioDevice
    {
        public void LoadEffect(int id, SoundClip clip, int voices) { }
        public void LoadMusic(int id, SoundClip clip) { }
        public void PlayEffect(int id, float volume, float pan, float pitch) { }
        public void SetEffectsVolume(float volume) { }
        public void PlayMusic(int id, float volume, bool fromSamePlace) { }
        public void SetMusicVolume(float volume) { }
        public void PauseMusic(bool paused) { }
        public void StopMusic() { }
        public void Update() { }
        public void Dispose() { }
    }

    [Fact]
    public void Starting_cues_allocates_nothing_when_nobody_reads_the_trace()
    {
        // Built directly and not through World(), whose trace subscriber would build strings for
        // every cue.
        using var w = new TestWorld();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var audio = w.Engine.Audio;
        audio.RegisterEffect("pop", Clip);
        audio.AttachDevice(new SilentCard());
        // One call of each kind before counting, so that one-time costs of first use stay out of
        // the measurement.
        audio.PlayAt("pop", Vector3.One);
        audio.Play("pop");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            audio.Play("pop", 1.2f);
            audio.PlayAt("pop", new Vector3(i, 0f, 0f));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
