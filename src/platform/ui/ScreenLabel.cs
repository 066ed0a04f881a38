using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// A name label or marker on the screen (this object and everything under it) that the label
/// layout keeps clear of the HUD and of other labels. Its owner places it as usual; each frame,
/// after the per-frame calls, the layout decides whether it shows and by how much it is moved
/// aside when drawn (the owner's own position is never changed). A label fades in over a few
/// frames when it first shows, and draws nothing on the frame it appears, wherever its owner
/// has yet to put it.
/// </summary>
public sealed class ScreenLabel : Behaviour
{
    /// <summary>Higher keeps its place; lower ones move aside or hide. Set by the owner every frame it likes.</summary>
    public float Priority { get; set; }

    /// <summary>The directions the layout may move it in.</summary>
    public LabelPush Push { get; set; } = LabelPush.Vertical;

    /// <summary>Drawn wholly inside the screen: moved in from a border it would reach past (markers).</summary>
    public bool KeepInside { get; set; }

    /// <summary>
    /// Must always be seen (the tagger's marker): never hidden, it may cover the HUD's texts
    /// (obstacles marked <see cref="ScreenObstacle.MayBeCovered"/>) but not its buttons or clock.
    /// Give it the highest priority, so the other labels keep clear of it.
    /// </summary>
    public bool Urgent { get; set; }

    /// <summary>How many steps of half its size it may be moved in each direction; 0 for the layout's own (4).</summary>
    public int Steps { get; set; }

    /// <summary>
    /// The object whose world point the owner places it by (a character's body), when it follows
    /// one; with <see cref="FollowOffset"/> added. The drawing moves the label as far as that point
    /// is drawn away from where it is (the world is drawn between its last two physics steps), so
    /// the label stays on what it names. The layout never reads it.
    /// </summary>
    public Transform? Follows { get; set; }

    /// <summary>Added to the followed object's position, world units.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Whether the layout shows it this frame.</summary>
    public bool Shown { get; internal set; }

    /// <summary>Screen pixels it is drawn moved by this frame.</summary>
    public Vector2 Offset { get; internal set; }

    /// <summary>Multiplier of its drawing's alpha, 0 to 1; 0 whenever it is not shown.</summary>
    public float Opacity { get; internal set; }

    /// <summary>Where it is drawn this frame, when shown: its extent on the screen moved by <see cref="Offset"/>.</summary>
    public ScreenRect ShownRect { get; internal set; }

    internal bool shownBefore;
    internal float fade;

    internal override void OnAttachedInternal() => Engine.Current.Labels.Add(this);

    internal override void OnDetachedInternal() => Engine.Current.Labels.Remove(this);
}

/// <summary>A HUD element (with everything under it) that labels keep clear of while it shows.</summary>
public sealed class ScreenObstacle : Behaviour
{
    /// <summary>A text an <see cref="ScreenLabel.Urgent"/> label may cover (not a button, a clock or a card).</summary>
    public bool MayBeCovered { get; set; }

    internal override void OnAttachedInternal() => Engine.Current.Labels.Add(this);

    internal override void OnDetachedInternal() => Engine.Current.Labels.Remove(this);
}
