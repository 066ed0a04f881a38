namespace Kovalamaca;

/// <summary>What a host chooses about the game it starts (the command line's options); handed to <see cref="GameSetup.Install"/>.</summary>
public sealed class GameOptions
{
    /// <summary>Characters in a match, the player included; 0 keeps each level's own number. Under 2 is refused (the level's own is kept).</summary>
    public int Characters { get; init; }
}
