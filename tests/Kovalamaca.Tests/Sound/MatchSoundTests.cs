/*
 * Runs real matches, small scenes and the settings screen in test worlds, and checks which sounds
 * start, when, where and at what pitch. Record subscribes to the engine's trace and turns each
 * event into a Line, so it must be called before the events a test looks for. Play and ToMatch
 * drive the game with an Autopilot, and Matches cuts the recording into one list per match, which
 * Result, Music and LevelOf read. The settings tests mostly go through the static Audio state and
 * the SesAyarlari component, and start a second world on the same folder where saving matters.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Sound;

/// <summary>
/// The sound of whole matches, heard through the event trace: every cue at its moment, in the
/// order a player hears them; and the sound settings as a player sets them.
/// </summary>
public class MatchSoundTests
{
    /// <summary>
    /// One trace event, stamped with the frame and game time at which it was observed, so that two
    /// sounds can be compared for order and for distance in seconds.
    /// </summary>
    private sealed record Line(long Frame, double Time, string Event, Dictionary<string, object?> Fields)
    {
        public string? Name => Fields.GetValueOrDefault("name") as string;
        public bool Is(string cue) => Event == "sound" && Name == cue;
        /// <summary>
        /// The trace carries the pitch as a double. A sound without that field counts as pitch 1,
        /// the unshifted cue.
        /// </summary>
        public float Pitch => Fields.GetValueOrDefault("pitch") is double p ? (float)p : 1f;
    }

    private static List<Line> Record(Engine engine)
    {
        // The returned list is live: it keeps growing while the engine runs, so tests take a
        // ToList snapshot only once the frames they need have passed. The fields are copied into a
        // dictionary of their own for each line, so a kept line does not depend on what the trace
        // does with its fields afterwards.
        var lines = new List<Line>();
        engine.Trace.Observed += (name, fields) =>
            lines.Add(new Line(engine.FrameCount, Time.NowAsDouble, name, fields.ToDictionary(f => f.Key, f => f.Value)));
        return lines;
    }

    private static void Play(TestWorld w, Side side, int matches, int maxFrames)
    {
        // The pilot acts before each frame, and the call returns when the game quits or the frame
        // limit is reached. A run cut short by the limit shows up afterwards as too few matches or
        // cues.
        var pilot = new Autopilot(side, true, matches);
        w.Runner.BeforeFrame += pilot.BeforeFrame;
        w.Runner.RunToQuit(maxFrames);
    }

    /// <summary>
    /// Gives the match result, such as "win", for a level_finish event and null for other lines,
    /// which is how Matches recognises the end of a match. A level_finish without a "result"
    /// parameter makes First throw.
    /// </summary>
    private static string? Result(Line l) =>
        l.Event == "analytics" && l.Name == "level_finish" && l.Fields["parameters"] is AnalyticsParameters p
            ? p.First(kv => kv.Key == "result").Value as string : null;

    /// <summary>
    /// Compares only the start of the name, because levels have loops of their own and the lifted
    /// version adds "_lift". Line.Is wants the whole name and would miss those.
    /// </summary>
    private static bool Music(Line l, string action) =>
        l.Event == "sound" && l.Name is { } n && n.StartsWith(SoundBank.MatchMusic, StringComparison.Ordinal) && (string?)l.Fields["action"] == action;

    // The level a match was played at, as its result reported it.
    private static int LevelOf(List<Line> match) =>
        match.Last().Fields["parameters"] is AnalyticsParameters p ? Convert.ToInt32(p.First(kv => kv.Key == "level").Value, System.Globalization.CultureInfo.InvariantCulture) : 1;

    /// <summary>The lines of each match: from the side button's click to its result.</summary>
    private static List<List<Line>> Matches(List<Line> lines)
    {
        // Lines outside a match, such as those between a result and the next lobby, are dropped,
        // and a match still open when the recording ends is not returned.
        var matches = new List<List<Line>>();
        List<Line>? current = null;
        foreach (var l in lines)
        {
            // A match begins with its lobby: the first bot joins in the frame the side is chosen.
            if (current is null && l.Is(SoundBank.LobbyJoin)) current = [];
            // Added before the result is looked for, so the level_finish line is the last of its
            // match. LevelOf and the checks on the end rely on that.
            current?.Add(l);
            if (current is not null && Result(l) is not null)
            {
                matches.Add(current);
                current = null;
            }
        }
        return matches;
    }

    [Theory]
    [InlineData(Side.Traitor, 5UL)]
    [InlineData(Side.Citizen, 3UL)]
    public void Every_cue_of_a_match_comes_at_its_moment(Side side, ulong seed)
    {
        // The seed is fixed for each side, and the limit of 60 * 60 * 9 = 32,400 frames is shared
        // by all three matches.
        using var w = new TestWorld(seed);
        var lines = Record(w.Engine);
        GameSetup.Install(w.Engine);
        Play(w, side, 3, 60 * 60 * 9);
        var matches = Matches(lines);
        Assert.Equal(3, matches.Count);

        foreach (var m in matches)
        {
            var sounds = m.Where(l => l.Event == "sound").ToList();
            // Every bot in the full lobby ("Finding players... K/K") joined aloud; those that left, too.
            var lobby = m.Last(l => l.Event == "text" && (string?)l.Fields["object"] == "OyuncuBekleniyorText");
            // The last lobby text holds the final count, and both numbers must agree. The player
            // is one of them, so "4/4" means three bots, and joins minus leaves must then be 3,
            // for example five joins and two leaves.
            var count = System.Text.RegularExpressions.Regex.Match((string)lobby.Fields["text"]!, @"(\d+)/(\d+)");
            Assert.Equal(count.Groups[2].Value, count.Groups[1].Value);
            int bots = int.Parse(count.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) - 1;
            Assert.Equal(bots, sounds.Count(s => s.Is(SoundBank.LobbyJoin)) - sounds.Count(s => s.Is(SoundBank.LobbyLeave)));

            // The countdown: three beeps half a second apart, then the start with the music and the announcement.
            var beeps = sounds.Where(s => s.Is(SoundBank.Countdown)).ToList();
            Assert.Equal(3, beeps.Count);
            // Sounds start on frames, so a gap of half a second is given a narrow range instead of
            // an exact value.
            Assert.InRange(beeps[1].Time - beeps[0].Time, 0.49, 0.53);
            Assert.InRange(beeps[2].Time - beeps[1].Time, 0.49, 0.53);
            // Single checks two things at once: the cue is there, and it is there only once in the
            // match. The same holds for the music, pickup and result sounds below.
            var go = sounds.Single(s => s.Is(SoundBank.Go));
            Assert.InRange(go.Time - beeps[2].Time, 0.49, 0.53);
            Assert.True(beeps[0].Frame > sounds.Last(s => s.Is(SoundBank.LobbyJoin)).Frame, "the countdown follows the lobby");
            // The level's own loop (they take turns), which lifts in the tagger's last ten seconds, if the clock gets there.
            var music = sounds.Single(s => Music(s, "play"));
            Assert.Equal(go.Frame, music.Frame);
            int level = LevelOf(m);
            Assert.Equal(SoundBank.MusicFor(level), music.Name);
            Assert.Equal(go.Frame, sounds.Single(s => s.Is(SoundBank.Announce)).Frame);

            // The weapon is taken once, before anyone is caught; catches come from where the victims stood.
            var pickup = sounds.Single(s => s.Is(SoundBank.Pickup));
            Assert.True(pickup.Frame > go.Frame);
            var catches = sounds.Where(s => s.Is(SoundBank.Catch)).ToList();
            // Passes as well when nobody was caught. The "x" field is present only if the cue was
            // played at a place.
            Assert.All(catches, c => Assert.True(c.Frame >= pickup.Frame && c.Fields.ContainsKey("x")));

            // The end: the music stops and the result's own sound plays, in the frame the result is reported.
            var finish = m.Last();
            string result = Result(finish)!;
            var stop = sounds.Single(s => Music(s, "stop"));
            var end = sounds.Single(s => s.Is(SoundBank.Win) || s.Is(SoundBank.Lose) || s.Is(SoundBank.Draw));
            Assert.Equal(finish.Frame, end.Frame);
            Assert.Equal(finish.Frame, stop.Frame);
            // Holds in both directions: a win must play the win sound, and any other result must
            // not.
            Assert.Equal(result == "win", end.Is(SoundBank.Win));

            // A clock that ran out ticked each of its last five seconds, a second apart, higher each time.
            var ticks = sounds.Where(s => s.Is(SoundBank.Tick)).ToList();
            // A draw means the clock ran out on either side. A citizen also wins by lasting until
            // the end, while a traitor's win can come early, so Traitor with Win is not counted as
            // timed out and only the upper limit of five ticks applies.
            bool timedOut = end.Is(SoundBank.Draw) || (side == Side.Citizen && end.Is(SoundBank.Win));
            if (timedOut)
            {
                // Five ticks leave four gaps to check, and the end follows one second after the
                // fifth tick, so the first comes about five seconds before the end.
                Assert.Equal(5, ticks.Count);
                for (int i = 1; i < 5; i++)
                {
                    Assert.InRange(ticks[i].Time - ticks[i - 1].Time, 0.98, 1.02);
                    Assert.True(ticks[i].Pitch > ticks[i - 1].Pitch);
                }
                Assert.InRange(end.Time - ticks[^1].Time, 0.98, 1.1);
                // The lift is traced with the action "join" instead of "play", so the single
                // "play" found above stays the start of the loop.
                var lift = sounds.Single(s => Music(s, "join"));
                Assert.Equal(music.Name + "_lift", lift.Name);
                Assert.InRange(end.Time - lift.Time, SoundBank.MusicLiftSeconds - 0.05, SoundBank.MusicLiftSeconds + 0.05);
            }
            else Assert.True(ticks.Count <= 5);
        }

        // Taken from the whole recording, since a button click can come before the first lobby
        // join and so lie outside the matches. Names are compared in full here: at least one match
        // must have played the loop called exactly MatchMusic.
        var heard = lines.Where(l => l.Event == "sound").Select(l => l.Name).ToHashSet();
        foreach (var cue in new[] { SoundBank.Button, SoundBank.LobbyJoin, SoundBank.Countdown, SoundBank.Go, SoundBank.Announce,
                     SoundBank.Pickup, SoundBank.Catch, SoundBank.MatchMusic })
            Assert.Contains(cue, heard);
    }

    [Fact]
    public void The_player_taggers_quick_catches_ring_higher_one_after_another()
    {
        using var w = new TestWorld(4);
        var lines = Record(w.Engine);
        GameSetup.Install(w.Engine);
        Play(w, Side.Traitor, 1, 60 * 60 * 3);
        var catches = lines.Where(l => l.Is(SoundBank.Catch)).ToList();
        // Three catches give at least two gaps to judge. The first catch has no predecessor, and
        // its own pitch is not checked.
        Assert.True(catches.Count >= 3);
        int chains = 0;
        for (int i = 1; i < catches.Count; i++)
        {
            // With catches at 10.0, 11.5 and 14.0 s the gaps are 1.5 and 2.5: the second must ring
            // higher than the first, and the third must be back at exactly 1.
            if (catches[i].Time - catches[i - 1].Time > 2.0) Assert.Equal(1f, catches[i].Pitch); // a new chain starts low
            else
            {
                Assert.True(catches[i].Pitch > catches[i - 1].Pitch, $"catch {i + 1} at {catches[i].Time:0.00} s is not higher");
                chains++;
            }
        }
        // Without this the test would pass on a match whose catches were all far apart, having
        // compared no rising pitch.
        Assert.True(chains > 0, "no combo in the match");
    }

    [Theory]
    [InlineData(1.5f)]  // a step down: the limp body lands before it gets up
    [InlineData(12f)]   // a drop: it gets up in the air and lands whole
    public void Falling_off_a_ledge_whistles_once_and_thuds_once_where_the_body_hits_the_ground(float drop)
    {
        using var s = new Player.PlayerScene(new Vector3(3, 0, 0), yer: false);
        var lines = Record(s.World.Engine);
        var ust = new GameObject("Teras");
        // The box is 1 high and centred at -0.5, so the terrace's top is at y = 0. It reaches from
        // x = -5 to 5, which puts the player, starting at x = 3, two units from the edge.
        ust.Transform.Position = new Vector3(0, -0.5f, 0);
        ust.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
        var alt = new GameObject("Bahce");
        // The garden's top is at y = -drop. It is 50 wide around x = 30, so it starts at x = 5,
        // just where the terrace ends, and catches the body wherever it comes down beyond the
        // edge.
        alt.Transform.Position = new Vector3(30, -0.5f - drop, 0);
        alt.AddComponent<BoxCollider>(b => b.Size = new Vector3(50, 1, 60));
        s.Frames(30);
        Assert.True(s.SagaKosupDus(3));
        // Waits until the player can move and is no longer getting up, so that a sound made while
        // recovering would be in the list too.
        Assert.True(s.World.RunUntil(() => s.Hareket.hareketEdebilir && !s.Hareket.ayagaKalkmaBool, 6));
        var sounds = lines.Where(l => l.Event == "sound").ToList();
        // Comparing the full list checks the order and also that nothing else sounded, such as a
        // second thud from the limp body.
        Assert.Equal([SoundBank.Fall, SoundBank.Land], sounds.Select(l => l.Name));
        var (fall, land) = (sounds[0], sounds[1]);
        Assert.InRange((double)fall.Fields["y"]!, -0.5, 0.5);        // from the edge of the terrace
        // For a drop of 12 the thud must lie between -12.5 and -10.5, for 1.5 between -2 and 0.
        // The margin is wider upwards because the body's position can be above the ground it
        // touches.
        Assert.InRange((double)land.Fields["y"]!, -drop - 0.5, -drop + 1.5); // down on the garden
        Assert.True(land.Time > fall.Time);
    }

    /// <summary>A real level up to the moment its match runs, on <paramref name="side"/>.</summary>
    private static void ToMatch(TestWorld w, Side side)
    {
        // Four characters are the player and three bots. The pilot stays subscribed after this
        // returns, and the match is running by then, so a test that wants the lobby's sounds must
        // call Record first.
        GameSetup.Install(w.Engine, new GameOptions { Characters = 4 });
        var pilot = new Autopilot(side, false, 0);
        w.Runner.BeforeFrame += pilot.BeforeFrame;
        Assert.True(w.Runner.RunUntil(() => OyunKontrol.oyunAkiyor, 60 * 30));
    }

    [Fact]
    public void A_traitor_whose_time_runs_out_hears_the_last_five_seconds_tick_then_the_draw()
    {
        using var w = new TestWorld(2);
        var lines = Record(w.Engine);
        ToMatch(w, Side.Traitor);
        UIKontrol.ui!.EbelikVer(); // the player takes the role and then stands still: nobody is caught
        // The limit is the role's own time plus a margin of 5, so a clock that failed to end the
        // match fails here instead of running on.
        Assert.True(w.RunUntil(() => !OyunKontrol.oyunAkiyor, OyunKontrol.ok!.oyuncuEbelikSuresi + 5));
        w.Frames(2);
        var sounds = lines.Where(l => l.Event == "sound").ToList();
        var ticks = sounds.Where(l => l.Is(SoundBank.Tick)).ToList();
        Assert.Equal(5, ticks.Count);
        for (int i = 1; i < 5; i++)
        {
            Assert.InRange(ticks[i].Time - ticks[i - 1].Time, 0.98, 1.02);
            Assert.True(ticks[i].Pitch > ticks[i - 1].Pitch);
        }
        var draw = sounds.Single(l => l.Is(SoundBank.Draw));
        Assert.InRange(draw.Time - ticks[^1].Time, 0.98, 1.1);
        // The music must stop in the very frame the draw sounds, so the two do not overlap.
        Assert.Contains(sounds, l => Music(l, "stop") && l.Frame == draw.Frame);
        // Ten seconds from the end the music lifted, in time with itself.
        var lift = sounds.Single(l => Music(l, "join"));
        Assert.Equal(SoundBank.MusicFor(1) + "_lift", lift.Name);
        Assert.InRange(draw.Time - lift.Time, SoundBank.MusicLiftSeconds - 0.05, SoundBank.MusicLiftSeconds + 0.05);
        Assert.DoesNotContain(sounds, l => l.Is(SoundBank.Win) || l.Is(SoundBank.Lose));
    }

    [Fact]
    public void A_wall_that_breaks_crashes_from_its_centre()
    {
        using var w = new TestWorld();
        var lines = Record(w.Engine);
        // The broken wall's template is a static field that outlives this world, so it is set here
        // and cleared at the end to keep it out of other tests.
        Kontrol.parcaDuvar = EffectTemplates.BrokenWall;
        var wall = new GameObject("Wall") { Layer = 4 };
        wall.Transform.Position = new Vector3(5f, 1.5f, 2f);
        wall.Transform.LocalScale = new Vector3(4f, 3f, 0.5f);
        wall.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("WallMat", new Color(0.9f, 0.5f, 0.2f)));
        wall.AddComponent<BoxCollider>();
        var breaker = new GameObject("Ragdoll").AddComponent<DuvarKirma>();
        Assert.True(breaker.DuvariKir(wall));
        Assert.False(breaker.DuvariKir(wall)); // broken once, heard once
        // Both calls to DuvariKir are behind us, so Single also proves that the refused second one
        // made no sound.
        var crash = lines.Single(l => l.Event == "sound");
        Assert.Equal(SoundBank.WallBreak, crash.Name);
        // The coordinates are compared exactly, which works because 5, 1.5 and 2 have exact float
        // values. A value like 3.3 would differ once widened to double.
        Assert.Equal((5.0, 1.5, 2.0), ((double)crash.Fields["x"]!, (double)crash.Fields["y"]!, (double)crash.Fields["z"]!));
        Kontrol.parcaDuvar = null;
    }

    [Fact]
    public void A_bot_that_leaves_the_lobby_is_heard_leaving_from_its_place()
    {
        // Now and then a bot that has just joined leaves again: over a few lobbies one does.
        int leaves = 0;
        // Stops at the first seed in which a bot leaves, and tries at most twelve. Each seed gets
        // a world of its own, disposed before the next.
        for (ulong seed = 1; seed <= 12 && leaves == 0; seed++)
        {
            using var w = new TestWorld(seed);
            var lines = Record(w.Engine);
            ToMatch(w, Side.Citizen);
            var joins = lines.Where(l => l.Is(SoundBank.LobbyJoin)).ToList();
            var left = lines.Where(l => l.Is(SoundBank.LobbyLeave)).ToList();
            // Joins grow with each bot that leaves and is replaced: four joins and one leave still
            // give 3.
            Assert.Equal(3, joins.Count - left.Count); // four characters: three bots stay
            foreach (var leave in left)
            {
                // It leaves from where it joined, a moment after.
                var joined = joins.Last(j => j.Frame < leave.Frame);
                // The latest join before the leave is taken to be the same bot, so its place must
                // match exactly. Height is not compared.
                Assert.Equal(joined.Fields["x"], leave.Fields["x"]);
                Assert.Equal(joined.Fields["z"], leave.Fields["z"]);
                Assert.InRange(leave.Time - joined.Time, 0.04, 0.2);
            }
            leaves += left.Count;
        }
        Assert.True(leaves > 0, "no bot left any of the lobbies");
    }

    [Fact]
    public void Being_caught_stops_the_music_and_plays_the_loss()
    {
        using var w = new TestWorld(2);
        var lines = Record(w.Engine);
        ToMatch(w, Side.Citizen);
        w.Frames(30);
        Assert.Equal(SoundBank.MatchMusic, w.Engine.Audio.CurrentMusic);
        // The player's death is called directly, so the test does not depend on a bot catching
        // anyone.
        OyunKontrol.oyuncu!.GameObject.GetComponent<Hareket>()!.OyuncuOlum();
        w.Frames(2);
        Assert.Null(w.Engine.Audio.CurrentMusic);
        // The last two sounds must be the stop and then the loss, in that order. The loss carries
        // no "action" field, which GetValueOrDefault turns into null.
        var last = lines.Where(l => l.Event == "sound").TakeLast(2).Select(l => (l.Name, l.Fields.GetValueOrDefault("action"))).ToList();
        Assert.Equal([(SoundBank.MatchMusic, (object?)"stop"), (SoundBank.Lose, null)], last);
    }

    [Fact]
    public void Restarting_in_the_middle_of_a_match_stops_its_music()
    {
        using var w = new TestWorld(2);
        ToMatch(w, Side.Traitor);
        UIKontrol.ui!.UI_Restart();
        w.Frames(3);
        // Asks the audio service itself, so no recording is needed.
        Assert.Null(w.Engine.Audio.CurrentMusic);
    }

    /// <summary>
    /// Looked up afresh on each use, because a new world has its own component. One kept from an
    /// earlier world would show old values.
    /// </summary>
    private static SesAyarlari Ayarlar => GameObject.FindObjectOfType<SesAyarlari>()!;

    private static void Type(TestWorld w, string text)
    {
        w.Engine.Input.Type(text);
        // The typed text is only acted on when a frame runs, so callers can check the effect
        // straight away.
        w.Frames(1);
    }

    [Fact]
    public void The_sound_settings_a_player_makes_are_there_at_the_next_start()
    {
        // Both worlds use this folder, which is how the second start finds what the first one
        // saved. It is declared first and so disposed last.
        using var dir = new TempDir();
        using (var w = new TestWorld(1, dir.Path))
        {
            GameSetup.Install(w.Engine);
            w.Frames(2);
            var ayar = Ayarlar;
            Assert.Equal(0.8f, Audio.MasterVolume);
            // A drag on the volume slider: followed at once, saved when the press ends.
            w.Engine.Input.PointerHeld = true;
            ayar.sesSliderlari[0].Value = 35f;
            w.Frames(1);
            Assert.Equal(0.35f, Audio.MasterVolume, 4);
            // Nothing may be saved while the pointer is held: the volume is already 0.35, but the
            // stored value still reads as the default.
            Assert.Equal(SesAyarlari.VarsayilanSes, w.Engine.Settings.GetInt(SesAyarlari.SesAnahtari, SesAyarlari.VarsayilanSes));
            w.Engine.Input.PointerHeld = false;
            w.Frames(1);
            Assert.Equal(35, w.Engine.Settings.GetInt(SesAyarlari.SesAnahtari));
            // The pause panel's slider follows the start screen's.
            Assert.Equal(35f, ayar.sesSliderlari[1].Value);

            Type(w, "m");
            Assert.True(Audio.Muted);
            Assert.All(ayar.sessizYazilari, t => Assert.Equal("OFF", t.Content));
            // Music is switched once and ends off, effects twice and end on again. The second
            // start must find both states.
            ayar.UI_Muzik();
            ayar.UI_Efekt();
            ayar.UI_Efekt();
            w.Engine.Quit();
        }
        using (var w = new TestWorld(1, dir.Path))
        {
            GameSetup.Install(w.Engine);
            w.Frames(2);
            Assert.Equal(0.35f, Audio.MasterVolume, 4);
            Assert.True(Audio.Muted);
            Assert.False(Audio.MusicOn);
            Assert.True(Audio.EffectsOn);
            Assert.Equal(35f, Ayarlar.sesSliderlari[0].Value);
            Assert.Equal("Music: OFF", Ayarlar.muzikYazilari[0].Content);
            // M again brings the sound back, at the volume it had.
            Type(w, "M");
            Assert.False(Audio.Muted);
            Assert.Equal(0.35f, Audio.MasterVolume, 4);
        }
    }

    [Theory]
    [InlineData("EfektDugme")]   // Effects OFF -> ON on the pause panel
    [InlineData("SessizDugme")]  // the mute switch, muted -> on
    public void The_click_of_a_switch_that_brings_the_sound_back_is_heard(string dugme)
    {
        using var w = new TestWorld(1);
        GameSetup.Install(w.Engine);
        var card = new RecordingAudioDevice();
        w.Engine.Audio.AttachDevice(card);
        w.Frames(2);
        // Turns the sound off through the switch's own handler. The last effects volume sent to
        // the card must then be 0, or the rest would prove nothing.
        if (dugme == "EfektDugme") Ayarlar.UI_Efekt();
        else Ayarlar.UI_Sessiz();
        w.Frames(1);
        Assert.Equal(0f, card.EffectsVolumes[^1]);
        // The button may sit on a hidden panel, so inactive objects are searched too. It and its
        // parents are then activated, since an object under an inactive parent is itself inactive.
        var button = GameObject.FindObjectsOfType<Button>(includeInactive: true).First(b => b.GameObject.Name == dugme);
        // Sounds played during the set-up are skipped by this count, leaving only those of the
        // click.
        int before = card.Played.Count;
        button.Interactable = true;
        button.GameObject.SetActive(true);
        for (var t = button.Transform.Parent; t is not null; t = t.Parent) t.GameObject.SetActive(true);
        button.Click();
        w.Frames(1);
        Assert.True(card.EffectsVolumes[^1] > 0f);
        Assert.Single(card.Played.Skip(before)); // the button's own click, started before its handler, heard
        // Listens to what the card would put out: a click that was started but mixed at zero
        // volume would have a peak below 0.05.
        Assert.InRange(Synth.Peak(card.Listen(0.2f)), 0.05f, Mixer.Ceiling);
    }

    [Fact]
    public void An_m_typed_into_the_name_is_a_letter_not_the_mute_key()
    {
        using var w = new TestWorld(1);
        GameSetup.Install(w.Engine);
        w.Frames(2);
        var alan = Ayarlar.isimAlani!;
        var rect = (RectTransform)alan.Transform;
        var (min, size) = rect.Rect;
        // The lower corner plus half the size is the field's middle: a corner at (-80, -20) and a
        // size of (160, 40) give (0, 0). TransformPoint then turns it into the coordinates the
        // pointer uses.
        var orta = rect.TransformPoint(new Vector3(min + size * 0.5f, 0f));
        w.Engine.Input.QueuePointer(true, new Vector2(orta.X, orta.Y));
        w.Engine.Input.QueuePointer(false, new Vector2(orta.X, orta.Y));
        w.Frames(3);
        // Focus is checked before typing, because the letters are meant for the field only while
        // it has it.
        Assert.True(alan.IsFocused);
        Type(w, "Mimi");
        Assert.False(Audio.Muted);
        Assert.Contains("Mimi", alan.Content);
    }

    [Theory]
    [InlineData(250, 0, 1, 0.8f, true)]   // a volume over 100 %: the default
    [InlineData(-5, 5, 7, 0.8f, true)]    // under 0, and switches that are neither 0 nor 1: defaults
    [InlineData(0, 0, 1, 0f, false)]      // silence asked for is kept, and says nothing
    public void Saved_sound_settings_out_of_range_fall_back_to_the_defaults_with_a_warning(int volume, int muted, int music, float expected, bool warns)
    {
        using var dir = new TempDir();
        // The file must be there before the world is created. Doubled braces stand for single ones
        // in the interpolated text, so the result is a plain JSON object with three numbers.
        File.WriteAllText(Path.Combine(dir.Path, SettingsStore.FileName),
            $"{{\"{SesAyarlari.SesAnahtari}\": {volume}, \"{SesAyarlari.SessizAnahtari}\": {muted}, \"{SesAyarlari.MuzikAnahtari}\": {music}}}");
        using var w = new TestWorld(1, dir.Path);
        GameSetup.Install(w.Engine);
        w.Frames(1);
        Assert.Equal(expected, Audio.MasterVolume);
        // Each bad value falls back by itself: muted 5 becomes false and music 7 becomes true,
        // whatever the volume was.
        Assert.False(Audio.Muted);
        Assert.True(Audio.MusicOn);
        Assert.Equal(warns, w.Engine.DevLog.Recent.Any(l => l.Contains("[warn]") && (l.Contains("volume") || l.Contains("MusicOn"))));
    }

    [Theory]
    [InlineData(80, false, 87)] // saved when the slider was a straight line: the position that is as loud
    [InlineData(50, false, 77)]
    [InlineData(100, false, 92)]
    [InlineData(0, false, 0)]
    [InlineData(80, true, 80)]  // already a slider position: kept
    public void A_volume_saved_before_the_slider_followed_its_curve_is_converted_once_and_sounds_as_before(int saved, bool curve, int slider)
    {
        using var dir = new TempDir();
        // Only the EgriAnahtari mark tells the two kinds of saved volume apart: 80 without it
        // becomes 87, and 80 with it stays 80.
        File.WriteAllText(Path.Combine(dir.Path, SettingsStore.FileName),
            $"{{\"{SesAyarlari.SesAnahtari}\": {saved}" + (curve ? $", \"{SesAyarlari.EgriAnahtari}\": 1}}" : "}"));
        // The second run reads what the first one saved. If the mark were not stored with the new
        // value, 87 would be converted again and the volume would creep.
        for (int run = 0; run < 2; run++)
        {
            using var w = new TestWorld(1, dir.Path);
            GameSetup.Install(w.Engine);
            w.Frames(2);
            Assert.Equal(slider / 100f, Audio.MasterVolume, 4);
            Assert.Equal(slider, Ayarlar.sesSliderlari[0].Value);
            // Compares loudness in decibels with the original saved value on both runs. Rounded to
            // whole decibels the difference must be 0, so about half a decibel is allowed, which
            // whole slider steps need. Zero is left out because it would divide by zero.
            if (!curve && saved > 0)
                Assert.Equal(0f, 20f * MathF.Log10(AudioService.Gain(Audio.MasterVolume) / (saved / 100f * SesAyarlari.EskiMerkezSeviyesi)), 0);
            Assert.Equal(slider, w.Engine.Settings.GetInt(SesAyarlari.SesAnahtari));
            Assert.Equal(1, w.Engine.Settings.GetInt(SesAyarlari.EgriAnahtari));
            w.Engine.Quit();
        }
    }

    [Fact]
    public void Turning_the_volume_up_from_zero_or_pressing_the_switch_at_zero_brings_the_sound_back()
    {
        using var w = new TestWorld(1);
        GameSetup.Install(w.Engine);
        w.Frames(2);
        var ayar = Ayarlar;
        // Zero volume shows as OFF on the switch, so pressing it there has to bring sound back.
        // With no earlier volume to return to, the default is used.
        ayar.SesDegisti(0f);
        w.Frames(1);
        Assert.Equal("OFF", ayar.sessizYazilari[0].Content);
        ayar.UI_Sessiz();
        w.Frames(1);
        Assert.Equal(SesAyarlari.VarsayilanSes / 100f, Audio.MasterVolume);
        Assert.False(Audio.Muted);
        Type(w, "m");
        ayar.SesDegisti(60f);
        // Checked without running a frame: raising the volume lifts the mute within the call
        // itself.
        Assert.False(Audio.Muted);
    }
}
