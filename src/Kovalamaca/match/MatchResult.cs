namespace Kovalamaca;

/// <summary>How a match ended for the player.</summary>
public enum MatchOutcome
{
    /// <summary>The player as the traitor caught the last bot, or a bot traitor's time ran out while the player stood.</summary>
    Win,

    /// <summary>A bot traitor caught the player.</summary>
    Loss,

    /// <summary>The player's own time as the traitor ran out.</summary>
    Draw,
}

/// <summary>
/// The outcomes' names as the event trace and the recordings write them: "win", "lose" and "draw".
/// (The analytics' level finish reports a draw as "lose", the way its dashboards count them.)
/// </summary>
public static class OutcomeNames
{
    public const string Win = "win";
    public const string Loss = "lose";
    public const string Draw = "draw";

    public static string Name(this MatchOutcome outcome) => outcome switch
    {
        MatchOutcome.Win => Win,
        MatchOutcome.Loss => Loss,
        _ => Draw,
    };

    /// <summary>The outcome named <paramref name="name"/> ("win", "lose" or "draw", as written), or null.</summary>
    public static MatchOutcome? Parse(string? name) => name switch
    {
        Win => MatchOutcome.Win,
        Loss => MatchOutcome.Loss,
        Draw => MatchOutcome.Draw,
        _ => null,
    };
}

/// <summary>
/// A finished match as the match controller saw it end: the outcome, the side the player played,
/// the level and the seconds from the side choice to the end (as the level's finish is reported).
/// </summary>
public readonly record struct MatchResult(MatchOutcome Outcome, Side Side, int Level, int Seconds);
