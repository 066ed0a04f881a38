namespace Kovalamaca.Platform;

/// <summary>
/// The state table an <see cref="Animator"/> plays from, given by the game: which clip each bool
/// parameter picks (the first rule whose parameter is true wins, in the order added; none true
/// gives the resting clip), which clips can be played once by name, and which integer values
/// start a one-shot clip when a parameter changes to them. A rule marked <c>final</c> is an
/// ending pose: it cuts a one-shot short and wins over one asked for on the same frame.
/// One table is shared by every character that uses it; build it once, it never changes after.
/// </summary>
public sealed class AnimatorStates
{
    private readonly List<(string parameter, AnimationClip clip, bool final)> rules = [];
    private readonly Dictionary<string, AnimationClip> byName = new(StringComparer.Ordinal);
    private readonly List<(string parameter, int value, AnimationClip clip)> triggers = [];

    /// <summary>A table whose state is <paramref name="rest"/> while no rule holds.</summary>
    public AnimatorStates(AnimationClip rest)
    {
        Rest = rest;
        Add(rest);
    }

    /// <summary>The clip played while no bool rule holds.</summary>
    public AnimationClip Rest { get; }

    /// <summary>Adds a rule: while <paramref name="parameter"/> is true (and no earlier rule holds), <paramref name="clip"/> plays.</summary>
    public AnimatorStates When(string parameter, AnimationClip clip, bool final = false)
    {
        rules.Add((parameter, clip, final));
        Add(clip);
        return this;
    }

    /// <summary>Makes <paramref name="clip"/> playable once by its name (<see cref="Animator.Play"/>).</summary>
    public AnimatorStates OneShot(AnimationClip clip)
    {
        Add(clip);
        return this;
    }

    /// <summary>Plays <paramref name="clip"/> once when the integer <paramref name="parameter"/> changes to <paramref name="value"/>.</summary>
    public AnimatorStates OnChangeTo(string parameter, int value, AnimationClip clip)
    {
        triggers.Add((parameter, value, clip));
        Add(clip);
        return this;
    }

    /// <summary>The clip of that name in this table, or null.</summary>
    public AnimationClip? Find(string name) => byName.TryGetValue(name, out var c) ? c : null;

    /// <summary>Every clip of the table.</summary>
    public IEnumerable<AnimationClip> Clips => byName.Values;

    /// <summary>Every parameter the table reads, bool and integer.</summary>
    public IEnumerable<string> Parameters
    {
        get
        {
            foreach (var r in rules) yield return r.parameter;
            foreach (var t in triggers) yield return t.parameter;
        }
    }

    internal int RuleCount => rules.Count;

    internal string RuleParameter(int i) => rules[i].parameter;

    internal AnimationClip RuleClip(int i) => rules[i].clip;

    /// <summary>Whether <paramref name="clip"/> is an ending pose (a final rule's clip).</summary>
    internal bool IsFinal(AnimationClip clip)
    {
        foreach (var r in rules)
        {
            if (r.final && ReferenceEquals(r.clip, clip)) return true;
        }
        return false;
    }

    /// <summary>The one-shot an integer parameter's change to <paramref name="value"/> starts, or null.</summary>
    internal AnimationClip? Trigger(string parameter, int value)
    {
        foreach (var t in triggers)
        {
            if (t.value == value && string.Equals(t.parameter, parameter, StringComparison.Ordinal)) return t.clip;
        }
        return null;
    }

    private void Add(AnimationClip clip) => byName[clip.Name] = clip;
}
