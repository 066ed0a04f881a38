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
/// A finished match as the match controller saw it end: the outcome, the side the player played,
/// the level and the seconds from the side choice to the end (as the level's finish is reported).
/// </summary>
public readonly record struct MatchResult(MatchOutcome Outcome, Side Side, int Level, int Seconds)
{
    /// <summary>The outcome as the event trace writes it: "win", "lose" or "draw".</summary>
    public string OutcomeName => Outcome switch
    {
        MatchOutcome.Win => "win",
        MatchOutcome.Loss => "lose",
        _ => "draw",
    };
}
