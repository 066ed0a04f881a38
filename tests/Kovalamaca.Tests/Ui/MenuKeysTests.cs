/*
 * Runs the real menus through queued key presses and stepped frames, then checks which control has
 * the focus and what the game did. Each test builds its own MatchScene and gives it two frames
 * before the first check. Input goes through Key and KeyName, which queue it and then step the
 * scene, so the asserts that follow see its effect. The static lookups for the settings panel and
 * the pause state read the scene that is current, so they only make sense while a test's scene is
 * alive.
 */
using Kovalamaca.Content;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Match;

namespace Kovalamaca.Tests.Ui;

/// <summary>Every screen of the game worked with the keyboard alone: the start screen, the pause panel, the result cards and the settings.</summary>
public class MenuKeysTests
{
    /// <summary>
    /// The press is queued before the frames run, so the first of them handles it. Callers ask for
    /// more than one frame where the result settles later, such as a panel taking the focus or a
    /// level being replaced.
    /// </summary>
    private static void Key(MatchScene w, InputKey key, int frames = 1)
    {
        w.Engine.Input.PressKey(key);
        w.Frames(frames);
    }

    /// <summary>
    /// Feeds the name of a key rather than an InputKey, which is what the settings take while they
    /// wait for a binding. The name lasts a single frame, so one frame is run at once.
    /// </summary>
    private static void KeyName(MatchScene w, string name)
    {
        w.Engine.Input.NameKey(name);
        w.Frames();
    }

    private static Behaviour? Focus(MatchScene w) => w.Engine.UI.KeyFocus;

    /// <summary>
    /// Null when nothing has the focus, so a comparison with a name simply fails instead of
    /// throwing.
    /// </summary>
    private static string? FocusName(MatchScene w) => Focus(w)?.GameObject.Name;

    /// <summary>
    /// Looked up at each use, with inactive objects included, so that Acik can also be read while
    /// the panel is closed.
    /// </summary>
    private static AyarPaneli Settings => UIKontrol.ui!.GetComponentInChildren<AyarPaneli>(true)!;

    private static Duraklatma Pause => GameObject.FindObjectOfType<Duraklatma>()!;

    /// <summary>Tabs until the control named <paramref name="name"/> has the focus (at most a lap of the menu).</summary>
    private static void TabTo(MatchScene w, string name)
    {
        // Presses nothing if the focus is already there. The limit of 30 turns an unreachable
        // control into a failed assert instead of an endless loop.
        for (int i = 0; i < 30 && FocusName(w) != name; i++) Key(w, InputKey.Tab);
        Assert.Equal(name, FocusName(w));
    }

    [Fact]
    public void The_start_screen_names_the_player_and_chooses_a_side_by_keys()
    {
        using var w = new MatchScene(seed: 4, characters: 3);
        w.Frames(2);
        Assert.Equal("TraitorObje", FocusName(w));
        Key(w, InputKey.Left);
        Assert.Equal("CitizenObje", FocusName(w));

        TabTo(w, "NickObje");
        w.Engine.Input.Type("Kedi");
        Key(w, InputKey.Enter); // ends the edit; it presses nothing
        Assert.Equal("NickObje", FocusName(w));

        TabTo(w, "TraitorObje");
        Key(w, InputKey.Space, frames: 2);
        Assert.True(OyunKontrol.hainMi);
        Assert.False(w.Ui.traitorObje!.ActiveInHierarchy);
        Assert.Equal("Kedi", w.Engine.Settings.GetString("Nick"));
        Assert.False(w.Engine.UI.MenuOpen); // the match's screen has no menu: the arrows steer again
    }

    [Fact]
    public void The_pause_panel_resumes_restarts_and_goes_back_by_keys()
    {
        using var w = new MatchScene(seed: 4, characters: 3);
        w.Frames(2);
        // Starts the match by a direct call, since choosing a side by keys is not what is tested
        // here.
        w.Ui.UI_Basla(false);
        w.Frames(3);
        Key(w, InputKey.Escape, frames: 2); // the panel shows at the end of the frame; its focus the frame after
        Assert.True(Pause.durduruldu);
        Assert.Equal("DevamDugme", FocusName(w));
        Key(w, InputKey.Enter);
        Assert.False(Pause.durduruldu);

        Key(w, InputKey.Pause);
        Assert.True(Pause.durduruldu);
        Key(w, InputKey.Back); // a pad's B resumes
        Assert.False(Pause.durduruldu);

        Key(w, InputKey.Escape, frames: 2);
        Key(w, InputKey.Down);
        Assert.Equal("YenidenDugme", FocusName(w));
        // Kept before the press: after the restart the old reference has to be dead, which a fresh
        // lookup could not show.
        var level = w.Ui;
        Key(w, InputKey.Enter, frames: 3);
        Assert.False(level.Alive()); // Restart: a fresh copy of the level
        Assert.False(Time.Paused);
    }

    /// <summary>
    /// Each ending with the label its button must show. Loss and draw share a label but appear on
    /// different cards, so the test picks the card by the ending.
    /// </summary>
    public static TheoryData<string, string> Endings => new()
    {
        { "win", "Continue" },
        { "loss", "Retry" },
        { "draw", "Retry" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_result_card_is_pressed_by_keys(string ending, string button)
    {
        using var w = new MatchScene(seed: 6, characters: 3);
        w.Frames(2);
        w.Ui.UI_Basla(true);
        Assert.True(w.Bekle(() => OyunKontrol.oyunAkiyor, 30));
        var hareket = OyunKontrol.oyuncu!.GameObject.GetComponent<Hareket>()!;
        switch (ending)
        {
            case "win": hareket.OyuncuKazandi(); break;
            case "loss": hareket.OyuncuOlum(); break;
            default: hareket.OyuncuBerabere(); break;
        }
        w.Frames(2);
        var card = ending == "win" ? w.Ui.continueObje! : ending == "loss" ? w.Ui.retryObje! : w.Ui.drawObje!;
        Assert.True(card.ActiveInHierarchy);
        var focus = Focus(w) as Button;
        Assert.NotNull(focus);
        Assert.Equal(button, focus!.GameObject.GetComponentInChildren<Text>()!.Content);
        // Read before the press, because a win moves the saved level on: from 3, a win must leave
        // 4, a loss or a draw 3.
        int level = UIKontrol.KayitliLevel;
        var ui = w.Ui;
        Key(w, InputKey.Enter, frames: 3);
        Assert.False(ui.Alive());
        Assert.Equal(ending == "win" ? level + 1 : level, UIKontrol.KayitliLevel);
    }

    [Fact]
    public void The_settings_bind_a_key_refuse_a_clash_and_a_kept_key_and_keep_the_choice()
    {
        using var w = new MatchScene(seed: 4, characters: 3);
        w.Frames(2);
        TabTo(w, "AyarDugme");
        Key(w, InputKey.Enter);
        Assert.True(Settings.Acik);
        Assert.Equal("GeriDugme", FocusName(w));

        TabTo(w, "TusDugme0"); // move up
        Key(w, InputKey.Enter);
        // Holds the action waiting for a key, and is null again once a key is taken or the choice
        // is given up.
        Assert.Equal(KeyAction.MoveUp, Settings.bekleyen);
        KeyName(w, "I");
        Assert.Null(Settings.bekleyen);
        Assert.Equal("I", w.Engine.Settings.GetString("KeyMoveUp"));
        Assert.Equal("Up: I", Settings.tusYazilari[0]!.Content);

        Key(w, InputKey.Tab); // move down
        Key(w, InputKey.Enter);
        KeyName(w, "I");
        Assert.Equal("I already is the key to move up", Settings.mesaj!.Content);
        Key(w, InputKey.Enter);
        KeyName(w, "M");
        Assert.Equal("M cannot be chosen: M mutes the sound", Settings.mesaj!.Content);
        Assert.Equal("S", KeyBindings.Read(w.Engine.Settings)[KeyAction.MoveDown]);

        // Escape while a key is awaited gives up the choice; the next closes the panel.
        Key(w, InputKey.Enter);
        Key(w, InputKey.Escape);
        Assert.Null(Settings.bekleyen);
        Assert.True(Settings.Acik);
        Key(w, InputKey.Escape);
        Assert.False(Settings.Acik);
        Assert.False(Pause.durduruldu); // the Escape was the panel's, not a pause
        Assert.Equal("AyarDugme", FocusName(w));
    }

    [Fact]
    public void The_settings_over_the_pause_panel_switch_the_marks_and_go_when_the_game_resumes()
    {
        using var w = new MatchScene(seed: 4, characters: 3);
        w.Frames(2);
        w.Ui.UI_Basla(true);
        w.Frames(3);
        Key(w, InputKey.Escape, frames: 2);
        TabTo(w, "AyarDugme");
        Key(w, InputKey.Space);
        Assert.True(Settings.Acik);
        TabTo(w, "IsaretDugme");
        Key(w, InputKey.Enter);
        Assert.Equal(0, w.Engine.Settings.GetInt(RenkIsaretTablosu.AyarAnahtari));
        Assert.Equal("Colour marks: OFF", Settings.isaretYazi!.Content);

        // Closing the settings is checked together with resuming, as the panel was opened over the
        // pause panel and must not stay over the running game.
        Key(w, InputKey.Pause, frames: 2); // the pause key resumes the game from under the settings
        Assert.False(Pause.durduruldu);
        Assert.False(Settings.Acik);
    }
}
