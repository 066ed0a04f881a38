/*
 * Drives a text field through taps, typed characters and key presses, and checks its focus, its
 * text and the events it raises. Each test builds its own scene and taps the field first, since
 * characters reach it only while it is focused. By default that tap also selects the existing
 * text, so where a test needs an unselected one it turns SelectAllOnFocus off or assigns Content
 * after the tap. Results are read from Content, the focus flags and what the event handlers
 * collected.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Ui;

public class InputFieldTests
{
    private static readonly Vector2 NickAt = new(540, 1200);
    /// <summary>
    /// Where a test makes only the Nick field, this point is empty and a tap on it takes the focus
    /// away.
    /// </summary>
    private static readonly Vector2 OtherAt = new(540, 600);

    [Fact]
    public void A_click_focuses_the_field_and_selects_its_text_so_typing_replaces_it_then_appends()
    {
        using var s = new UiScene();
        var nick = s.Field("Nick", NickAt);
        nick.Content = "Your name...";
        var changes = new List<string>();
        nick.OnValueChanged += changes.Add;

        s.Type("x"); // not focused: ignored
        Assert.Equal("Your name...", nick.Content);

        s.Tap(NickAt);
        Assert.True(nick.IsFocused);
        Assert.True(nick.AllSelected);
        Assert.Same(nick, s.Engine.UI.Focused);
        s.Type("!");
        s.Type("ab");
        Assert.Equal("!ab", nick.Content);
        Assert.False(nick.AllSelected);
        Assert.Equal(nick.Content, nick.TextComponent!.Content);
        // One event per batch of input, not per character: "ab" arrives together and adds the
        // single entry "!ab".
        Assert.Equal(new[] { "!", "!ab" }, changes);
    }

    [Fact]
    public void Backspace_right_after_the_click_clears_the_selected_text_and_typing_without_selection_appends()
    {
        using var s = new UiScene();
        var nick = s.Field("Nick", NickAt);
        nick.Content = "Your name...";
        s.Tap(NickAt);
        s.Key(i => i.PressKey(InputKey.Backspace));
        Assert.Equal("", nick.Content);

        nick.Content = "Ay";
        nick.SelectAllOnFocus = false;
        // The focus has to leave first: a tap on a field that is already focused starts no new
        // edit, so the changed SelectAllOnFocus would go untested.
        s.Tap(OtherAt);
        s.Tap(NickAt);
        s.Type("şe");
        Assert.Equal("Ayşe", nick.Content);
    }

    /// <summary>
    /// A null action stands for the press elsewhere, which is a tap and not a key; the name only
    /// labels the case.
    /// </summary>
    public static TheoryData<string, Action<InputState>?> EditEnders => new()
    {
        { "Enter", i => i.PressKey(InputKey.Enter) },
        { "Escape", i => i.PressKey(InputKey.Escape) },
        { "line break typed", i => i.Type("\n") },
        { "press elsewhere", null },
    };

    [Theory]
    [MemberData(nameof(EditEnders))]
    public void The_edit_ends_with_enter_escape_or_a_press_elsewhere(string how, Action<InputState>? key)
    {
        using var s = new UiScene();
        var nick = s.Field("Nick", NickAt);
        var ended = new List<string>();
        nick.OnEndEdit += ended.Add;
        s.Tap(NickAt);
        s.Type("Ada");

        if (key is null) s.Tap(new Vector2(100, 100));
        else s.Key(key);
        // Typed after the end, so a field still listening would show "AdaZ"; the single entry in
        // the list also proves the end is reported once, with the final text.
        s.Type("Z");

        Assert.False(nick.IsFocused, how);
        Assert.Equal(new[] { "Ada" }, ended);
        Assert.Equal("Ada", nick.Content);
    }

    [Fact]
    public void Focusing_one_field_ends_the_edit_of_the_other()
    {
        using var s = new UiScene();
        var a = s.Field("A", NickAt);
        var b = s.Field("B", OtherAt);
        int endedA = 0;
        a.OnEndEdit += _ => endedA++;

        s.Tap(NickAt);
        s.Type("1");
        s.Tap(OtherAt);
        s.Type("2");

        Assert.Equal(1, endedA);
        Assert.False(a.IsFocused);
        Assert.True(b.IsFocused);
        Assert.Equal(("1", "2"), (a.Content, b.Content));

        s.Tap(OtherAt); // a second press on the focused field keeps it
        Assert.True(b.IsFocused);
    }

    public static TheoryData<string, string, string> Backspaces => new()
    {
        // start text, what is removed from its end, left
        { "abc", "c", "ab" },
        { "Ali👍", "👍", "Ali" },
        { "ok👍🏽", "👍🏽", "ok" },                       // a thumb with a skin tone is one character
        { "aile👨‍👩‍👧", "👨‍👩‍👧", "aile" },                 // a family joined by zero-width joiners
        { "Çağ\u0131e\u0301", "e\u0301", "Çağ\u0131" },   // e with a combining accent
        { "🇹🇷", "🇹🇷", "" },                              // a flag: two regional indicators
        { "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Backspaces))]
    public void Backspace_removes_the_last_character_as_the_reader_sees_it(string start, string removed, string left)
    {
        using var s = new UiScene();
        var nick = s.Field("Nick", NickAt);
        s.Tap(NickAt);
        // Assigned after the tap on purpose: set before it, the text would be selected and
        // Backspace would clear all of it.
        nick.Content = start; // typed earlier in the same edit: nothing is selected

        s.Key(i => i.PressKey(InputKey.Backspace));

        Assert.Equal(left, nick.Content);
        // Checks the table row itself, as a wrong sequence of joined code points is hard to spot
        // by eye.
        Assert.Equal(start, left + removed);
        s.Frame(); // the key is one press, not held
        Assert.Equal(left, nick.Content);
    }

    [Fact]
    public void A_backspace_typed_among_the_characters_takes_effect_in_order()
    {
        using var s = new UiScene();
        var nick = s.Field("Nick", NickAt);
        s.Tap(NickAt);
        // The \b acts as a Backspace at its place in the stream: "abc" becomes "ab", then "abd".
        s.Type("abc\bd");
        Assert.Equal("abd", nick.Content);
    }

    [Fact]
    public void The_limit_holds_for_typing_and_for_text_set_by_code()
    {
        using var s = new UiScene();
        var nick = s.Field("Nick", NickAt, limit: 5);
        s.Tap(NickAt);
        s.Type("abc");
        // The limit counts visible characters: three letters and two thumbs make 5, though each
        // thumb with its tone takes four UTF-16 units, and the third is dropped whole.
        s.Type("👍🏽👍🏽👍🏽");
        Assert.Equal("abc👍🏽👍🏽", nick.Content);
        s.Type("z");
        Assert.Equal("abc👍🏽👍🏽", nick.Content);

        nick.Content = "1234567";
        Assert.Equal("12345", nick.Content);
    }

    [Fact]
    public void Control_characters_are_dropped_and_markup_is_shown_as_typed()
    {
        using var s = new UiScene();
        var nick = s.Field("Nick", NickAt, limit: 40);
        s.Tap(NickAt);
        nick.TextComponent!.RichText = true;
        // The tab, bell and escape characters vanish without ending the edit, and the 27
        // characters left fit the limit of 40.
        s.Type("a\tb\u0007c\u001b<color=#FF0000>x</color>");

        Assert.Equal("abc<color=#FF0000>x</color>", nick.Content);
        Assert.False(nick.TextComponent.RichText);
        Assert.Equal(nick.Content, nick.TextComponent.Content);
    }

    [Fact]
    public void A_field_that_cannot_be_used_does_not_take_focus_and_one_hidden_while_focused_ends_its_edit()
    {
        using var s = new UiScene();
        var nick = s.Field("Nick", NickAt);
        var ended = new List<string>();
        nick.OnEndEdit += ended.Add;

        nick.Interactable = false;
        s.Tap(NickAt);
        Assert.False(nick.IsFocused);

        nick.Interactable = true;
        s.Tap(NickAt);
        s.Type("Ece");
        nick.GameObject.SetActive(false);
        s.Frame();
        Assert.False(nick.IsFocused);
        Assert.Equal(new[] { "Ece" }, ended);
        // Showing the field again does not bring its focus back, so the "x" is lost.
        nick.GameObject.SetActive(true);
        s.Type("x");
        Assert.Equal("Ece", nick.Content);
    }
}
