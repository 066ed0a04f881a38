using System.Diagnostics.CodeAnalysis;

namespace Kovalamaca.Platform;

/// <summary>
/// Anything the engine owns: scene objects and their components. Once destroyed it
/// counts as absent; test with <see cref="EngineObjectExtensions.Alive"/>.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the engine has carried out the destruction (end of frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was requested until it is carried out.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>The one test for "this reference names something that still exists".</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;
}
