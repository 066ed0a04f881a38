using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The game as a host started it (<see cref="GameSetup.Install"/>): the options every level is
/// built with, and the matches' results as the match controller records them. The host reads the
/// results here (or hears of them through <see cref="MatchEnded"/>), never from the screens.
/// </summary>
public sealed class GameSession
{
    internal GameSession(GameOptions options)
    {
        Options = options;
        Characters = options.Characters;
    }

    public GameOptions Options { get; }

    /// <summary>Characters in the matches built from the next scene load on; 0 keeps each level's own number.</summary>
    public int Characters { get; set; }

    /// <summary>The last match's result, or null before any match has ended.</summary>
    public MatchResult? LastResult { get; private set; }

    /// <summary>Matches that have ended in this session.</summary>
    public int MatchesEnded { get; private set; }

    /// <summary>Heard when a match ends, after its result screen shows and its finish is reported.</summary>
    public event Action<MatchResult>? MatchEnded;

    /// <summary>The number of characters a level with <paramref name="levelsOwn"/> of its own plays with.</summary>
    public int CharactersFor(int levelsOwn)
    {
        if (Characters >= 2) return Characters;
        if (Characters != 0) Log.Warn($"A match needs at least 2 characters; keeping the level's {levelsOwn}");
        return levelsOwn;
    }

    internal void Record(MatchResult result)
    {
        LastResult = result;
        MatchesEnded++;
        MatchEnded?.Invoke(result);
    }
}
