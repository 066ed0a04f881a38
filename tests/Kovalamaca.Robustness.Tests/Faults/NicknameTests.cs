/*
 * Feeds awkward nicknames to a running game and checks what is saved, what the labels show and
 * that the match still ends. The theory enters the name by keyboard or by setting the field, taps
 * the side button to start the lobby, compares the settings, name label and chat line with the
 * expected text, and reads the settings file once the world is disposed. The other test sets the
 * field and calls UI_Basla directly. Both reach the interface through the static UIKontrol.ui, so
 * a world has to be started first.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>Whatever a player types as a nickname is kept clean, short and shown as typed.</summary>
public class NicknameTests
{
    private static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    /// <summary>
    /// The cut counts text elements, not chars: 25 emoji of two chars each come out as 20 emoji, 40
    /// chars long. Markup gets no special treatment, so "&lt;color=#FF0000&gt;" (15) plus "x" (1)
    /// leaves room for just "&lt;/co" (4).
    /// </summary>
    public static TheoryData<string, bool, string, string> Names => new()
    {
        { "ten thousand characters", false, Repeat("Kovalamaca", 1000), "KovalamacaKovalamaca" },
        { "ten thousand characters pasted", true, Repeat("Kovalamaca", 1000), "KovalamacaKovalamaca" },
        { "colour markup", false, "<color=#FF0000>x</color>", "<color=#FF0000>x</co" },
        { "size markup", false, "<size=300>Ada", "<size=300>Ada" },
        { "a lone closing tag", false, "</i>", "</i>" },
        { "control characters", false, "\u0000A\u0007d\u001Ba\t\u007F\u0085\u0001", "Ada" },
        { "blanks and controls around", false, "  \u0002Ada Su\u0003  ", "Ada Su" },
        { "line breaks pasted", true, "Ada\r\nSu\n", "AdaSu" },
        { "emoji", false, "😀👍🏽🇹🇷Ada", "😀👍🏽🇹🇷Ada" },
        { "more emoji than fit", false, Repeat("😀", 25), Repeat("😀", 20) },
        { "combining marks", false, Repeat("e\u0301", 25), Repeat("e\u0301", 20) },
        { "only blanks", false, "     ", UIKontrol.VarsayilanNick },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_typed_nickname_is_saved_clean_shown_literally_and_the_match_plays(string what, bool paste, string typed, string expected)
    {
        using var dir = new TempDir();
        using (var w = new TestWorld(21, dir.Path))
        {
            var engine = w.Engine;
            // The pilot is handed to the world only near the end, by FaultPlay.Drive, so that it
            // does not play while the test itself uses the field and the button.
            var pilot = FaultPlay.Start(w, Side.Traitor, drive: false);
            w.Frames(2);
            var ui = UIKontrol.ui!;
            var field = ui.nickObje!.GetComponentInChildren<InputField>(true)!;

            Tap(w, field.Transform);
            Assert.True(field.IsFocused, what);
            // The field may already hold a name, which would end up in front of the typed one.
            // Each Backspace gets its own frame.
            while (field.Content.Length > 0)
            {
                engine.Input.PressKey(InputKey.Backspace);
                FaultPlay.Frame(w);
            }
            // Setting Content delivers the whole text at once and bypasses Input.Type, so cleaning
            // done only on typed keys would not pass the paste rows.
            if (paste) field.Content = typed;
            else
            {
                engine.Input.Type(typed);
                FaultPlay.Frame(w);
            }
            engine.Input.PressKey(InputKey.Enter);
            FaultPlay.Frame(w);
            Assert.False(field.TextComponent!.RichText, "the field reads markup");

            Tap(w, ui.traitorObje!.GetComponentInChildren<Button>()!.Transform);
            Assert.False(ui.traitorObje.ActiveInHierarchy, $"{what}: the side button did not start the lobby");

            Assert.Equal(expected, engine.Settings.GetString("Nick"));
            AssertWhole(expected);
            var label = OyunKontrol.oyuncu!.GameObject.GetComponent<Hareket>()!.isim!;
            Assert.False(label.RichText, "the name label reads markup");
            Assert.Equal(expected, label.Content);

            // The chat line puts the name inside coloured text: it must still read as typed.
            var player = OyunKontrol.oyuncu.Transform;
            ui.UI_ChatLog(player, player);
            var line = ui.chatKonteyner!.GetComponentsInChildren<Text>(true).Last().Content;
            var runs = RichText.Parse(line);
            // The tag added to both sides pins the match to the end of the line: after "Ada"
            // nothing but zero-width spaces may follow.
            Assert.Contains(expected + "</color>", RichText.Strip(line).Replace("\u200B", "", StringComparison.Ordinal) + "</color>", StringComparison.Ordinal);
            // A run with a size would mean that a typed "<size=300>" had been obeyed instead of
            // shown.
            Assert.All(runs, r => Assert.Null(r.Size));

            FaultPlay.Drive(w, pilot);
            Assert.True(FaultPlay.PlayOut(w), $"{what}: the match did not end");
            Assert.Equal(1, pilot.MatchesPlayed);
        }
        // The inner using block has disposed the world by now, while the outer one still keeps the
        // directory, so this reads what reached the disk.
        Assert.Equal(expected, FaultPlay.StringOf(FaultPlay.ReadSettings(dir.Path), "Nick"));
    }

    [Fact]
    public void A_letter_buried_under_combining_marks_is_cut_to_a_sensible_size()
    {
        using var dir = new TempDir();
        using var w = new TestWorld(22, dir.Path);
        FaultPlay.Start(w, Side.Citizen);
        w.Frames(2);
        var ui = UIKontrol.ui!;
        // One letter with 5000 marks is a single text element, so a limit on elements alone would
        // let all 5001 chars through. That is why the bound below is in chars.
        ui.nickObje!.GetComponentInChildren<InputField>(true)!.Content = "Z" + new string('\u0301', 5000);
        ui.UI_Basla(false);
        var nick = w.Engine.Settings.GetString("Nick");
        Assert.InRange(nick.Length, 1, UIKontrol.NickUzunlugu * 8);
        Assert.True(FaultPlay.PlayOut(w));
    }

    /// <summary>No half of a surrogate pair is left over from the cut.</summary>
    private static void AssertWhole(string s)
    {
        // A strict encoder throws on a lone surrogate; the default one would quietly put a
        // replacement character in its place.
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        Assert.Equal(s, strict.GetString(strict.GetBytes(s)));
        Assert.InRange(new StringInfo(s).LengthInTextElements, 1, UIKontrol.NickUzunlugu);
    }

    /// <summary>A press and release of the pointer on the middle of a HUD element.</summary>
    private static void Tap(TestWorld w, Transform target)
    {
        var engine = w.Engine;
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)target).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their mean is the centre: (0,0) and (100,40)
        // give (50,20).
        var centre = (corners[0] + corners[2]) / 2f;
        engine.Input.PointerPosition = new Vector2(centre.X, centre.Y);
        engine.Input.PointerHeld = true;
        // Press and release each need a frame of their own, or the game would never see the
        // pointer held.
        FaultPlay.Frame(w);
        engine.Input.PointerHeld = false;
        FaultPlay.Frame(w);
    }
}
