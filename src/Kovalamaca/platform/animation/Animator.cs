namespace Kovalamaca.Platform;

/// <summary>
/// A character's animation controller: named bool and int parameters pick states, which drive
/// the bones through authored clips. Switched off, it leaves the bones alone (to physics).
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);

    /// <summary>The state played last by name, until the parameters pick another.</summary>
    public string? PlayedState { get; private set; }

    public int PlayCount { get; private set; }

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value) => ints[name] = value;

    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;

    public void Play(string stateName)
    {
        PlayedState = stateName;
        PlayCount++;
    }
}
