namespace Kovalamaca.Platform;

/// <summary>
/// A menu as the keyboard and a gamepad see it: the controls that Tab, the arrows and a pad's
/// D-pad move the focus through, Enter, Space and a pad's A press, and Escape or a pad's B leaves.
/// <para>
/// Its controls are <see cref="Members"/> in that order, or, when that list is empty, every button,
/// text field and slider under the group's object in drawing order. The group is open while its
/// object is active and one of its controls can be used; of the open groups the one opened last is
/// on top and has the focus (a panel opened over a screen takes it, and gives it back when it goes).
/// </para>
/// </summary>
public sealed class FocusGroup : Behaviour
{
    /// <summary>The controls in focus order; empty for every control under the group's object.</summary>
    public List<Behaviour> Members { get; } = [];

    /// <summary>The control the focus goes to when the group opens (the first usable one when null).</summary>
    public Behaviour? FirstFocus { get; set; }

    /// <summary>
    /// Escape or a pad's B with this group on top: when set, it is called and the key is taken (the
    /// rest of the frame does not see it). When not set, the key is left to the game.
    /// </summary>
    public event Action? OnBack;

    internal bool HasBack => OnBack is not null;

    internal void Back() => OnBack?.Invoke();

    /// <summary>Frame on which the group was last seen to open (the newest open group is on top).</summary>
    internal long OpenedFrame { get; set; } = -1;

    internal bool WasOpen { get; set; }

    /// <summary>The control that had the focus when another menu went over this one.</summary>
    internal Behaviour? LastFocus { get; set; }

    protected override void Awake() => Engine.Current.UI.Add(this);

    protected override void OnDestroy()
    {
        if (Engine.HasCurrent) Engine.Current.UIIfAny?.Remove(this);
    }

    /// <summary>The group's controls, in focus order, usable or not.</summary>
    internal void Collect(List<Behaviour> into)
    {
        into.Clear();
        if (Members.Count > 0)
        {
            into.AddRange(Members);
            return;
        }
        CollectUnder(Transform, into);
    }

    private static void CollectUnder(Transform t, List<Behaviour> into)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button or InputField or Slider) { into.Add((Behaviour)comps[i]); break; }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectUnder(children[i], into);
    }
}
