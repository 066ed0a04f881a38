namespace Kovalamaca;

/// <summary>The side the player chose on the start screen.</summary>
public enum Side
{
    /// <summary>Runs from the traitor; wins when the traitor's time runs out.</summary>
    Citizen,

    /// <summary>Finds the weapon and catches everyone.</summary>
    Traitor,
}

/// <summary>The sides' names as the command line and the event trace write them: "citizen" and "traitor".</summary>
public static class SideNames
{
    public const string Citizen = "citizen";
    public const string Traitor = "traitor";

    public static string Name(this Side side) => side == Side.Traitor ? Traitor : Citizen;

    /// <summary>The side named <paramref name="name"/> ("citizen" or "traitor", as written), or null.</summary>
    public static Side? Parse(string? name) => name switch
    {
        Citizen => Side.Citizen,
        Traitor => Side.Traitor,
        _ => null,
    };

    /// <summary>The side of the match controller's shared flag <see cref="OyunKontrol.hainMi"/>.</summary>
    public static Side Of(bool hain) => hain ? Side.Traitor : Side.Citizen;
}
