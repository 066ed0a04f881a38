/*
 * Brings a match scene to each result by calling the outcome's method directly, then checks the
 * Replay button on the matching card. Where replays are available it also taps the button through
 * the input queue and reads the request from the session; the other case ends after the visibility
 * check.
 */
using System.Numerics;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Match;

namespace Kovalamaca.Tests.Replay;

/// <summary>The Replay button under each result card: there only where the program can show the match again, and a press of it asks for that.</summary>
public class ReplayButtonTests
{
    public static TheoryData<MatchOutcome, bool> Cards => new()
    {
        { MatchOutcome.Win, true }, { MatchOutcome.Loss, true }, { MatchOutcome.Draw, true }, { MatchOutcome.Win, false },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_result_card_shows_the_button_where_replays_are_available_and_a_tap_on_it_asks_for_one(MatchOutcome outcome, bool available)
    {
        using var g = new MatchScene(8, characters: 4, width: 540, height: 960);
        g.Oturum.ReplaysAvailable = available;
        g.Frames(2);
        g.Ui.UI_Basla(false);
        g.Frames(120);
        GameObject card;
        switch (outcome)
        {
            case MatchOutcome.Win: g.Ok.OyuncuKazandi(); card = g.Ui.continueObje!; break;
            case MatchOutcome.Loss: g.Ok.OyuncuKaybetti(); card = g.Ui.retryObje!; break;
            default: g.Ok.OyuncuBerabere(); card = g.Ui.drawObje!; break;
        }
        g.Frames();
        var button = card.Transform.Find(UIKontrol.TekrarDugmesiAdi)!.GameObject;
        Assert.Equal(available, button.ActiveInHierarchy);
        if (!available) return;

        Span<Vector3> corners = stackalloc Vector3[4];
        button.RectTransform!.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their mean is the button's centre. The hit
        // test there must return this button, or another widget would take the tap.
        var middle = (corners[0] + corners[2]) / 2f;
        Assert.Same(button.GetComponent<Button>(), g.Engine.UI.WidgetAt(new Vector2(middle.X, middle.Y), out _));
        g.Engine.Input.QueuePointer(true, new Vector2(middle.X, middle.Y));
        g.Engine.Input.QueuePointer(false, new Vector2(middle.X, middle.Y));
        g.Frames(2);

        Assert.True(g.Oturum.TakeReplayRequest());
        // Taking the request clears it, so one tap yields one replay.
        Assert.False(g.Oturum.TakeReplayRequest());
        Assert.True(card.ActiveInHierarchy, "the result screen stays while the match is shown again");
    }
}
