/*
 * Follows a match result from the controller that records it to the session, the MatchEnded event
 * and the written trace, and checks that they agree. Run joins a TestWorld, whose events go into a
 * string, to a session installed on the world's engine and runner. The tests then end a match by
 * calling the controller, by letting the autopilot play, or stop at the start screen to see
 * whether a button press arrives. UIKontrol.ui, OyunKontrol.ok and OyunKontrol.hainMi are static,
 * so they are read after the world has run frames.
 */
using System.Text.Json;
using Kovalamaca.Desktop;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Match;

namespace Kovalamaca.Tests.Program;

/// <summary>
/// How a match ended, as the match controller records it and the program writes it in the
/// "match_end" line of the trace: never guessed from which screen is showing.
/// </summary>
public class MatchEndTests
{
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// Set by its initialiser, which runs before the constructor's body, so the writer already
        /// exists when the world is given it.
        /// </summary>
        public readonly StringWriter Trace = new();
        public readonly TestWorld World;
        public readonly GameSession Session;

        public Run(ulong seed, RunOptions options)
        {
            World = new TestWorld(seed, events: Trace);
            Session = MatchDriver.Install(World.Engine, World.Runner, options);
        }

        /// <summary>
        /// Parses the whole trace again at each call, one JSON object to a line, so the list is a
        /// snapshot of that moment. The documents are not disposed, because a JsonElement cannot be
        /// read once its document is.
        /// </summary>
        public List<JsonElement> Lines() =>
            Trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        public void Dispose()
        {
            World.Dispose();
        }
    }

    public static TheoryData<MatchOutcome, bool, string, string> Endings => new()
    {
        // how it ends, traitor side, the trace's result, the trace's side
        { MatchOutcome.Win, true, "win", "traitor" },
        { MatchOutcome.Win, false, "win", "citizen" },
        { MatchOutcome.Loss, false, "lose", "citizen" },
        { MatchOutcome.Draw, true, "draw", "traitor" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_controller_records_the_outcome_as_it_happens_and_the_trace_line_follows_the_reported_finish(
        MatchOutcome outcome, bool traitor, string result, string side)
    {
        using var run = new Run(3, new RunOptions());
        var heard = new List<MatchResult>();
        // Listening starts before the first frame, so a result raised too early or twice would
        // also land in the list and fail Assert.Single.
        run.Session.MatchEnded += heard.Add;
        run.World.Frames(2);
        UIKontrol.ui!.UI_Basla(traitor);
        run.World.Frames(150);
        var ok = OyunKontrol.ok!;
        // Starting and playing must leave no result behind; only the end call below may set one.
        Assert.Null(ok.Sonuc);
        Assert.Null(run.Session.LastResult);

        switch (outcome)
        {
            case MatchOutcome.Win: ok.OyuncuKazandi(); break;
            case MatchOutcome.Loss: ok.OyuncuKaybetti(); break;
            default: ok.OyuncuBerabere(); break;
        }

        var recorded = Assert.Single(heard);
        Assert.Equal(outcome, recorded.Outcome);
        Assert.Equal(SideNames.Of(traitor), recorded.Side);
        Assert.Equal(recorded, ok.Sonuc);
        Assert.Equal(recorded, run.Session.LastResult);
        Assert.Equal(1, run.Session.MatchesEnded);

        var lines = run.Lines();
        int end = lines.FindIndex(l => l.GetProperty("event").GetString() == "match_end");
        // FindIndex gives -1 when the line is missing, and 0 is refused too, because the line just
        // before is read next as the reported finish.
        Assert.True(end > 0, "no match_end line");
        var finish = lines[end - 1];
        Assert.Equal("analytics", finish.GetProperty("event").GetString());
        var reported = finish.GetProperty("parameters");
        Assert.Equal("level_finish", finish.GetProperty("name").GetString());
        var line = lines[end];
        // Compares names in the order they are written, so adding, dropping or moving a field in
        // the trace line fails here.
        Assert.Equal(["frame", "time", "event", "result", "level", "side", "duration"], line.EnumerateObject().Select(p => p.Name));
        Assert.Equal(result, line.GetProperty("result").GetString());
        Assert.Equal(side, line.GetProperty("side").GetString());
        Assert.Equal(reported.GetProperty("level").GetInt32(), line.GetProperty("level").GetInt32());
        Assert.Equal(reported.GetProperty("time").GetInt32(), line.GetProperty("duration").GetInt32());
        Assert.Equal(recorded.Level, line.GetProperty("level").GetInt32());
        Assert.Equal(recorded.Seconds, line.GetProperty("duration").GetInt32());
        // At 60 frames a second the 150 frames last two and a half seconds, and the result holds
        // whole seconds, hence 2.
        Assert.Equal(2, recorded.Seconds);
    }

    [Theory]
    [InlineData(Side.Traitor, 5UL)]
    [InlineData(Side.Citizen, 6UL)]
    public void A_match_the_autopilot_plays_through_the_side_button_ends_in_one_recorded_result(Side side, ulong seed)
    {
        using var run = new Run(seed, new RunOptions { Side = side, Autopilot = true, Matches = 1 });
        // The limit is 14,400 frames, four minutes at 60 a second. With Matches set to 1 the
        // program asks to quit after its first match, which the next assert tells apart from
        // running out of frames.
        run.World.Runner.RunToQuit(60 * 60 * 4);

        Assert.True(run.World.Engine.QuitRequested, "the match did not end");
        var last = run.Session.LastResult!.Value;
        Assert.Equal(side, last.Side);
        Assert.Equal(side == Side.Traitor, OyunKontrol.hainMi);
        var ends = run.Lines().Where(l => l.GetProperty("event").GetString() == "match_end").ToList();
        var end = Assert.Single(ends);
        Assert.Equal(last.Outcome.Name(), end.GetProperty("result").GetString());
        var reported = run.World.Engine.Analytics.Reported.Last(e => e.Name == "level_finish").Parameters
            .First(p => p.Key == "result").Value as string;
        // The analytics event knows two words, so a draw is reported there as "lose" while the
        // trace line says "draw".
        Assert.Equal(last.Outcome == MatchOutcome.Win ? "win" : "lose", reported);
    }

    [Fact]
    public void The_autopilot_presses_a_side_button_with_the_pointer_so_a_panel_lying_over_it_takes_the_press()
    {
        // Asking for a side is enough to have its button pressed; the Autopilot option stays at
        // its default.
        using var run = new Run(4, new RunOptions { Side = Side.Traitor });
        run.World.Frames(1);
        // A screen-filling panel on top of the HUD, as a dialog would be.
        var cover = new GameObject("Cover", rectTransform: true);
        cover.AddComponent<Canvas>(c => c.SortingOrder = 100);
        var panel = new GameObject("Panel", cover.Transform, rectTransform: true);
        // Anchors at opposite corners with no extra size stretch the panel over its whole canvas,
        // so wherever the button lies the pointer meets the image first.
        panel.RectTransform!.AnchorMin = System.Numerics.Vector2.Zero;
        panel.RectTransform.AnchorMax = System.Numerics.Vector2.One;
        panel.RectTransform.SizeDelta = System.Numerics.Vector2.Zero;
        panel.AddComponent<Image>();
        run.World.Frames(60);
        // A press that gets through starts the match and hides this object, so its still being
        // active shows that the panel took the press.
        Assert.True(UIKontrol.ui!.traitorObje!.ActiveInHierarchy, "the press went through the panel");

        GameObject.Destroy(cover);
        run.World.Engine.Scenes.LoadSceneNow(0); // a fresh start screen: the autopilot presses again
        // The lambda looks up UIKontrol.ui on every check, so it follows whatever object the
        // reloaded scene has put there.
        Assert.True(run.World.RunUntil(() => !UIKontrol.ui!.traitorObje!.ActiveInHierarchy, 2), "the press did not reach the button");
        Assert.True(OyunKontrol.hainMi);
    }
}
