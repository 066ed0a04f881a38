using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Ui;

/// <summary>A menu worked with keys and a pad: the focus moves by Tab and the arrows, Enter and Space press, Escape goes back.</summary>
public class FocusNavigationTests
{
    // A small menu: a name field on top, a slider under it, then two buttons side by side, then Quit.
    private sealed class Menu : IDisposable
    {
        public readonly UiScene S = new();
        public readonly InputField Name;
        public readonly Slider Volume;
        public readonly Button Left, Right, Quit;
        public readonly FocusGroup Group;
        public readonly List<string> Clicks = [];

        public Menu()
        {
            var panel = UiScene.Rect("Panel", S.Canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920)).GameObject;
            Name = S.Field("Name", new Vector2(540, 1500));
            Name.Transform.SetParent(panel.Transform, worldPositionStays: true);
            var sr = UiScene.Rect("Volume", panel.Transform, new Vector2(500, 1300), new Vector2(400, 40));
            Volume = sr.GameObject.AddComponent<Slider>(v => { v.MinValue = 0; v.MaxValue = 100; v.WholeNumbers = true; });
            Volume.SetValueWithoutNotify(50);
            Left = S.Button("Left", new Vector2(300, 1000), new Vector2(300, 120), panel.Transform, () => Clicks.Add("Left"));
            Right = S.Button("Right", new Vector2(780, 1000), new Vector2(300, 120), panel.Transform, () => Clicks.Add("Right"));
            Quit = S.Button("Quit", new Vector2(540, 600), new Vector2(300, 120), panel.Transform, () => Clicks.Add("Quit"));
            Group = panel.AddComponent<FocusGroup>(g => g.FirstFocus = Left);
            S.Frame();
        }

        public Behaviour? Focus => S.Engine.UI.KeyFocus;

        public void Press(InputKey key) => S.Key(i => i.PressKey(key));

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void Tab_goes_round_the_menu_in_order_and_shift_tab_back()
    {
        using var m = new Menu();
        Assert.True(m.S.Engine.UI.MenuOpen);
        Assert.Same(m.Left, m.Focus);
        var seen = new List<Behaviour?>();
        for (int i = 0; i < 5; i++)
        {
            m.Press(InputKey.Tab);
            seen.Add(m.Focus);
        }
        // Under the panel in drawing order: field, slider, Left, Right, Quit; from Left it goes on and wraps.
        Assert.Equal<Behaviour?>([m.Right, m.Quit, m.Name, m.Volume, m.Left], seen);
        m.Press(InputKey.TabBack);
        Assert.Same(m.Volume, m.Focus);
    }

    public static TheoryData<string, InputKey, string> Moves => new()
    {
        // from, arrow, to
        { "Left", InputKey.Right, "Right" },
        { "Right", InputKey.Left, "Left" },
        { "Left", InputKey.Down, "Quit" },
        { "Quit", InputKey.Up, "Volume" }, // straight above, farther, beats the two buttons aside
        { "Left", InputKey.Up, "Volume" },
        { "Volume", InputKey.Up, "Name" },
        { "Left", InputKey.Left, "Left" }, // nothing that way: the focus stays
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void An_arrow_moves_the_focus_to_the_nearest_control_that_way(string from, InputKey arrow, string to)
    {
        using var m = new Menu();
        var all = new Behaviour[] { m.Name, m.Volume, m.Left, m.Right, m.Quit };
        while (m.Focus!.GameObject.Name != from) m.Press(InputKey.Tab);
        m.Press(arrow);
        Assert.Equal(to, m.Focus!.GameObject.Name);
        Assert.Contains(m.Focus, all);
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_and_the_arrows_move_a_focused_slider()
    {
        using var m = new Menu();
        m.Press(InputKey.Enter);
        m.Press(InputKey.Right);
        m.Press(InputKey.Space);
        Assert.Equal(["Left", "Right"], m.Clicks);

        float changed = -1;
        m.Volume.OnValueChanged += v => changed = v;
        while (!ReferenceEquals(m.Focus, m.Volume)) m.Press(InputKey.Tab);
        m.Press(InputKey.Right);
        Assert.Equal(55f, m.Volume.Value);
        Assert.Equal(55f, changed);
        m.Press(InputKey.Left);
        m.Press(InputKey.Left);
        Assert.Equal(45f, m.Volume.Value);
        Assert.Same(m.Volume, m.Focus); // left and right belong to the slider while it has the focus
    }

    [Fact]
    public void The_name_field_is_typed_into_as_soon_as_the_focus_reaches_it()
    {
        using var m = new Menu();
        m.Name.Content = "Old";
        while (!ReferenceEquals(m.Focus, m.Name)) m.Press(InputKey.Tab);
        Assert.True(m.Name.IsFocused);
        // A space is a letter of the name here, not a press; typing replaces the old name, as a click does.
        m.S.Key(i => { i.Type("Ada Su"); i.PressKey(InputKey.Space); });
        Assert.Equal("Ada Su", m.Name.Content);
        Assert.Empty(m.Clicks);
        // Tab leaves the field and ends its edit.
        m.Press(InputKey.Tab);
        Assert.False(m.Name.IsFocused);
        Assert.Same(m.Volume, m.Focus);
    }

    [Fact]
    public void Escape_goes_back_where_the_menu_says_how_and_is_left_to_the_game_where_it_does_not()
    {
        using var m = new Menu();
        m.Press(InputKey.Escape);
        Assert.True(m.S.Engine.Input.EscapePressed); // no back of its own: the game sees it (a pause, say)

        int backs = 0;
        m.Group.OnBack += () => backs++;
        m.Press(InputKey.Escape);
        m.Press(InputKey.Back);
        Assert.Equal(2, backs);
        Assert.False(m.S.Engine.Input.EscapePressed);
    }

    [Fact]
    public void A_panel_opened_over_the_menu_takes_the_focus_and_gives_it_back_where_it_was_when_it_closes()
    {
        using var m = new Menu();
        m.Press(InputKey.Right);
        var over = UiScene.Rect("Over", m.S.Canvas.Transform, new Vector2(540, 960), new Vector2(600, 600)).GameObject;
        over.SetActive(false);
        var ok = m.S.Button("Ok", new Vector2(540, 960), new Vector2(300, 120), over.Transform, () => m.Clicks.Add("Ok"));
        over.AddComponent<FocusGroup>();
        over.SetActive(true);
        m.S.Frame();
        Assert.Same(ok, m.Focus);
        m.Press(InputKey.Tab); // the panel's only control: the focus stays in it
        Assert.Same(ok, m.Focus);
        m.Press(InputKey.Enter);
        Assert.Equal(["Ok"], m.Clicks);

        over.SetActive(false);
        m.S.Frame();
        Assert.Same(m.Right, m.Focus); // the menu underneath, where it was
    }

    [Fact]
    public void The_pointer_moves_the_focus_over_a_button_and_no_open_menu_leaves_the_arrows_alone()
    {
        using var m = new Menu();
        m.S.Move(new Vector2(540, 600));
        Assert.Same(m.Quit, m.Focus);
        // Resting over the field moves nothing: only a click starts an edit there.
        m.S.Move(new Vector2(540, 1500));
        Assert.Same(m.Quit, m.Focus);
        Assert.False(m.Name.IsFocused);

        m.Group.GameObject.SetActive(false);
        m.S.Frame();
        Assert.False(m.S.Engine.UI.MenuOpen);
        Assert.Null(m.Focus);
        m.Press(InputKey.Up);
        Assert.True(m.S.Engine.Input.Pressed(InputKey.Up)); // nothing took it: the game may read it
    }
}
