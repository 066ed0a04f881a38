namespace Kovalamaca.Platform;

/// <summary>Execution order of a component class: lower numbers run first in every engine call. Default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>A component class that needs another component on its object; the engine adds it first.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute(Type required) : Attribute
{
    public Type Required { get; } = required;
}

/// <summary>
/// A game class whose attach and detach the event trace reports. Every component outside
/// the platform counts as one; this marks platform classes that should too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TracedAttribute : Attribute;

/// <summary>
/// A component class whose per-frame call still runs while the game is paused (the pause menu
/// itself). Game time does not pass for it either: its frame time is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunWhilePausedAttribute : Attribute;
