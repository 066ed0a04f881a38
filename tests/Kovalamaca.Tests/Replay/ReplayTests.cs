using System.Numerics;
using Kovalamaca.Desktop;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Replay;

/// <summary>A session played by a person replays to the very same trace, and a recorded fault happens again.</summary>
public class ReplayTests
{
    /// <summary>
    /// Plays a session as a person at the window would: types a name with a slip corrected by
    /// Backspace, taps a side, steers through the match, pauses with Escape and resumes, resizes
    /// the window once; then stays a little on the result screen.
    /// </summary>
    private static Autopilot PlayAsAPerson(ReplaySession s, Side side, int maxFrames = 60 * 120)
    {
        // The fixed random seed makes the pilot choose alike in every run, so two live runs with
        // the same session seed can be compared by their traces.
        var person = new Autopilot(side, true, 0) { Newcomer = true, Random = new Rng(77) };
        var input = s.Engine.Input;
        int endedAt = -1;
        // The cap makes a match that never ends fail at the assertion below instead of hanging.
        // With one frame in seven at 1/45 s and the rest at 1/60 s, the default 7200 frames come
        // to about 126 s of play.
        for (int f = 0; f < maxFrames; f++)
        {
            // The name is entered over several frames: "Adx" loses its x to Backspace and gains an
            // "a", giving the "Ada" that the trace is searched for.
            if (f == 3) TapNickField(s.Engine);
            if (f == 6) input.Type("Adx");
            if (f == 7) input.PressKey(InputKey.Backspace);
            if (f == 8) input.Type("a");
            if (f == 9) input.PressKey(InputKey.Enter);
            // The pilot takes over only after Enter on frame 9 has finished the name, so its own
            // input does not mix with the typing.
            if (f >= 12) person.BeforeFrame(s.Engine);
            // The first Escape pauses and the second, 60 frames later, resumes; the pilot is still
            // called in between.
            if (f == 900) input.PressKey(InputKey.Escape);
            if (f == 960) input.PressKey(InputKey.Escape);
            if (f == 1000) s.Engine.ResizeScreen(600, 960);
            s.Runner.Step(f % 7 == 3 ? 1.0 / 45.0 : 1.0 / 60.0); // a window's frame times are not all alike
            // Only the first end of a match is noted. The loop then steps 31 more frames, so the
            // recording also covers the result screen.
            if (endedAt < 0 && s.Game.MatchesEnded > 0) endedAt = f;
            if (endedAt >= 0 && f > endedAt + 30) break;
        }
        Assert.True(s.Game.MatchesEnded > 0, "the person's match did not end");
        return person;
    }

    /// <summary>The person plays on for <paramref name="frames"/> frames (past the result screen, into the next level).</summary>
    private static void PlayOn(ReplaySession s, Autopilot person, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            person.BeforeFrame(s.Engine);
            s.Runner.Step();
        }
    }

    [Fact]
    public void Watching_the_match_again_in_the_same_process_leaves_the_live_game_exactly_as_it_was()
    {
        // Plays the same seeded session with or without a second game in the middle and returns
        // the live trace. The two traces can differ only through what the second game left behind.
        string Live(bool watchInBetween)
        {
            using var dir = new TempDir();
            using var s = ReplaySession.Record(41, dir.Path);
            var person = PlayAsAPerson(s, Side.Citizen);
            if (watchInBetween)
            {
                // Taken before the second game starts, so it is the live match's own result that
                // the replay has to reach.
                var live = s.Game.LastResult;
                // Replays the recorder's in-memory recording, without saving it first. The second
                // game is disposed at the end of this block, which has to make the live engine
                // current again.
                using var second = new SecondGame(s.Engine, s.Recorder!.Replay, new RunOptions { Headless = true });
                while (!second.Playback.Finished) second.Runner.Step();
                Assert.Equal(live, second.Game.LastResult);
                Assert.Same(second.Engine, Engine.Current);
            }
            Assert.Same(s.Engine, Engine.Current);
            PlayOn(s, person, 600);
            // Without a second scene load, the comparison would not show whether watching a replay
            // disturbs the change of level.
            Assert.True(s.Engine.Scenes.LoadCount > 1, "the person did not go on to the next level");
            return s.Trace.ToString();
        }

        Assert.Equal(Live(false), Live(true));
    }

    [Fact]
    public void The_replay_button_shows_the_match_just_finished_from_its_side_choice_not_the_session_from_its_start()
    {
        using var dir = new TempDir();
        using var s = ReplaySession.Record(43, dir.Path);
        var person = PlayAsAPerson(s, Side.Traitor);
        ShowsTheMatchFromItsStart(s, 0);
        // On past the result screen into the next level and through its match.
        for (int f = 0; f < 60 * 150 && s.Game.MatchesEnded < 2; f++) PlayOn(s, person, 1);
        Assert.Equal(2, s.Game.MatchesEnded);
        ShowsTheMatchFromItsStart(s, 1);
    }

    /// <summary>What the Replay button shows of match <paramref name="k"/>: the earlier frames unseen, then the match from the press of its side.</summary>
    private static void ShowsTheMatchFromItsStart(ReplaySession s, int k)
    {
        var recording = s.Recorder!.Replay;
        Assert.Equal(k + 1, recording.Matches.Count);
        long from = recording.Matches[k].StartFrame;
        using var second = new SecondGame(s.Engine, recording, new RunOptions { Headless = true });
        // Up to the frame before it, the level's start screen shows, with its side buttons.
        while (second.Playback.Frame < from) second.Runner.Step();
        Assert.True(UIKontrol.ui!.traitorObje!.ActiveInHierarchy, $"match {k + 1}: the frame before the shown part is not the start screen");
        var view = new ReplayView(second.Playback) { ShowFrom = from, LeaveAtEnd = true };
        view.Step(second.Runner);
        // The first frame shown: the side chosen, the lobby filling, the match itself still to come.
        Assert.False(UIKontrol.ui!.traitorObje!.ActiveInHierarchy, $"match {k + 1}: the replay shows the start screen");
        Assert.False(OyunKontrol.oyunaGirdi);
        Assert.Equal(k, second.Game.MatchesEnded);
        while (view.Control(new ReplayKeys(false, false, false))) view.Step(second.Runner);
        Assert.Equal(k + 1, second.Game.MatchesEnded);
    }

    private static void TapNickField(Engine engine)
    {
        // Needs the menu's UIKontrol.ui to exist already, which is why callers step a few frames
        // before tapping.
        var field = UIKontrol.ui!.nickObje!.GetComponentInChildren<InputField>(true)!;
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)field.Transform).GetWorldCorners(corners);
        // The midpoint of two opposite corners. It is used as a pointer position without
        // conversion, so the canvas's world units have to match the pointer's.
        var centre = (corners[0] + corners[2]) / 2f;
        engine.Input.QueuePointer(true, new Vector2(centre.X, centre.Y));
        engine.Input.QueuePointer(false, new Vector2(centre.X, centre.Y));
    }

    [Theory]
    [InlineData(Side.Traitor, 31UL, false)]
    [InlineData(Side.Citizen, 32UL, true)] // started with the sound off: the switches' labels must replay as they were
    public void A_session_played_by_hand_replays_to_the_same_trace_byte_for_byte(Side side, ulong seed, bool muted)
    {
        using var dir = new TempDir();
        Desktop.Replay recorded;
        string original;
        using (var s = ReplaySession.Record(seed, dir.Path, settings: st =>
        {
            st.SetInt("Level", 3);
            st.SetInt("tempPalet", 1);
            if (muted) st.SetInt(SesAyarlari.SessizAnahtari, 1);
        }))
        {
            PlayAsAPerson(s, side);
            s.Recorder!.Save();
            recorded = s.Recorder.Replay;
            original = s.Trace.ToString();
            Assert.Contains("\"Ada\"", original, StringComparison.Ordinal);
            Assert.Contains("\"match_end\"", original, StringComparison.Ordinal);
            Assert.Equal(3, recorded.IntSettings["Level"]);
            Assert.Single(recorded.Matches);
            Assert.True(File.Exists(s.Recorder.FilePath), "the recording was not written");
        }

        using var again = ReplaySession.Play(ReplayFile.Read(Directory.GetFiles(Path.Combine(dir.Path, SessionRecorder.Folder))[0]));
        again.PlayOut();

        string replayed = again.Trace.ToString();
        if (original != replayed)
        {
            var a = original.Split('\n');
            var b = replayed.Split('\n');
            int i = 0;
            while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
            Assert.Fail($"the traces part at line {i + 1} of {a.Length}:\n{(i < a.Length ? a[i] : "(end)")}\n{(i < b.Length ? b[i] : "(end)")}");
        }
        Assert.Equal(recorded.Matches[0].Result, again.Game.LastResult!.Value.Outcome);
    }

    /// <summary>A component of the game that fails when someone types a "!": a fault that only a person's input brings out.</summary>
    private sealed class FailsOnBang : Behaviour
    {
        protected override void Update()
        {
            // Throws only in a frame whose typed text holds the "!", so one typed "!" gives one
            // logged error, however many frames follow.
            if (Input.InputString.Contains('!', StringComparison.Ordinal)) throw new InvalidOperationException("the name field broke on a '!'");
        }
    }

    /// <summary>
    /// Given to both the recording and the replaying session, since the replay can repeat the error
    /// only if the faulty component is there too. The object outlives scene loads, so the fault
    /// stays in place.
    /// </summary>
    private static void AddFault(Engine engine)
    {
        var go = new GameObject("Fault");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<FailsOnBang>();
    }

    [Fact]
    public void A_logged_error_keeps_the_match_as_a_bug_report_whose_replay_logs_the_same_error()
    {
        using var dir = new TempDir();
        string bug;
        string loggedError;
        using (var s = ReplaySession.Record(12, dir.Path, AddFault))
        {
            s.Runner.Steps(5);
            TapNickField(s.Engine);
            // Lets the tap reach the field before the text is typed.
            s.Runner.Steps(2);
            s.Engine.Input.Type("Hey!");
            s.Runner.Steps(30);
            Assert.Equal(1, s.Engine.ErrorCount);
            // The path is read before Save is called, so the report must have been written when
            // the error was logged, not at the end of the session.
            bug = s.Recorder!.BugReportPath!;
            Assert.True(File.Exists(bug), "no bug report was kept");
            var log = Path.ChangeExtension(bug, ".log");
            Assert.True(File.Exists(log), "no log beside the bug report");
            // Single also fails on a second error line, so the text compared with the replay's log
            // is unambiguous.
            loggedError = s.Engine.DevLog.Recent.Single(l => l.Contains("[error]", StringComparison.Ordinal));
            Assert.Contains(loggedError, File.ReadAllText(log), StringComparison.Ordinal);
            Assert.Contains(s.Engine.DevLog.Recent, l => l.Contains("kept for a bug report: " + bug, StringComparison.Ordinal));
            s.Recorder.Save(); // the end of the session writes it again, with what followed
        }

        var report = ReplayFile.Read(bug);
        Assert.Equal("error", report.Reason);
        Assert.Contains(loggedError, report.Log);
        using var again = ReplaySession.Play(report, AddFault);
        again.PlayOut();
        Assert.Equal(1, again.Engine.ErrorCount);
        Assert.Equal(loggedError, again.Engine.DevLog.Recent.Single(l => l.Contains("[error]", StringComparison.Ordinal)));
    }

    /// <summary>Who keeps the match going: a bot still looking for the weapon, the player who has not taken it, or the player's role.</summary>
    public enum Bekleyen { BotArar, HainBekliyor, HainEbe }

    [Theory]
    [InlineData(Bekleyen.BotArar, true)]
    [InlineData(Bekleyen.HainBekliyor, false)] // only waiting for the player: no bug
    [InlineData(Bekleyen.HainEbe, true)]
    public void A_match_that_runs_far_past_its_taggers_time_is_kept_as_a_bug_report(Bekleyen bekleyen, bool rapor)
    {
        using var dir = new TempDir();
        using var s = ReplaySession.Record(13, dir.Path);
        s.Runner.Steps(3);
        OyunKontrol.hainMi = bekleyen != Bekleyen.BotArar;
        if (bekleyen == Bekleyen.HainEbe)
        {
            var rol = OyunKontrol.oyuncu!.GameObject.AddComponent<Ebe>();
            s.Runner.Steps(1);
            rol.ebelikBaslamaZamani = Time.Now - 1000f;
        }
        s.Game.MatchBegan(Time.Now - 1000f, 30f); // as if the match had been running for 1000 s
        s.Runner.Steps(1);
        if (!rapor)
        {
            Assert.Null(s.Recorder!.BugReportPath);
            Assert.DoesNotContain(s.Engine.DevLog.Recent, l => l.Contains("far longer than its tagger", StringComparison.Ordinal));
            return;
        }
        Assert.EndsWith("-overdue" + ReplayFile.Extension, s.Recorder!.BugReportPath, StringComparison.Ordinal);
        Assert.True(File.Exists(s.Recorder.BugReportPath));
        Assert.Contains(s.Engine.DevLog.Recent, l => l.Contains("far longer than its tagger", StringComparison.Ordinal));
    }

    [Fact]
    public void A_traitor_who_takes_the_weapon_late_is_timed_from_then()
    {
        using var dir = new TempDir();
        using var s = ReplaySession.Record(13, dir.Path);
        s.Runner.Steps(3);
        OyunKontrol.hainMi = true;
        s.Game.MatchBegan(Time.Now - 1000f, 30f); // idle for 1000 s, then the weapon
        s.Runner.Steps(1);
        OyunKontrol.oyuncu!.GameObject.AddComponent<Ebe>();
        s.Runner.Steps(2);
        Assert.Null(s.Recorder!.BugReportPath);
    }

    [Fact]
    public void Only_the_newest_sessions_are_kept()
    {
        using var dir = new TempDir();
        var folder = Path.Combine(dir.Path, SessionRecorder.Folder);
        Directory.CreateDirectory(folder);
        // Fills the folder with two sessions more than may stay. The names are six digits long,
        // and so sort in number order, only while the number has one digit; KeptSessions must
        // therefore be at most 6 for this test.
        for (int i = 0; i < SessionRecorder.KeptSessions + 2; i++)
            File.WriteAllText(Path.Combine(folder, $"00000{i + 1}-seed1{ReplayFile.Extension}"), "{}");
        using (var s = ReplaySession.Record(1, dir.Path))
        {
            s.Runner.Steps(2);
            s.Recorder!.Save();
        }
        // With N sessions allowed, files 1 to N + 2 exist and the new one gets N + 3. Keeping the
        // newest N must drop number 1 and leave the new session last in ordinal order.
        var kept = Directory.GetFiles(folder, "*" + ReplayFile.Extension).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(SessionRecorder.KeptSessions, kept.Count);
        Assert.DoesNotContain("000001-seed1" + ReplayFile.Extension, kept);
        Assert.Equal($"00000{SessionRecorder.KeptSessions + 3}-seed1{ReplayFile.Extension}", kept[^1]); // the new session, numbered after the rest
    }
}
