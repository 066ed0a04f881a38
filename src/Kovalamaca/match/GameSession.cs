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

    /// <summary>
    /// Whether the program can show a finished match again (it records the session, or plays a
    /// recording back): the result screens then offer a Replay button. Set by the host before the
    /// first match ends.
    /// </summary>
    public bool ReplaysAvailable { get; set; }

    /// <summary>Whether the Replay button was pressed since the last call; the host shows the match again.</summary>
    public bool TakeReplayRequest()
    {
        bool r = replayRequested;
        replayRequested = false;
        return r;
    }

    private bool replayRequested;

    internal void RequestReplay() => replayRequested = true;

    /// <summary>A running match that has gone on this many times longer than the tagger's time (plus a minute to find the weapon) has stalled.</summary>
    public const float OverdueFactor = 4f;

    /// <summary>When (game seconds) the match now running began, or null while none runs.</summary>
    public float? RunningSince { get; private set; }

    /// <summary>The longest time the running match's tagger has.</summary>
    public float TaggerSeconds { get; private set; }

    /// <summary>
    /// Whether the running match has gone on far longer than the tagger's time allows, at game time
    /// <paramref name="now"/>. A traitor who has not taken the weapon yet keeps the match waiting for
    /// as long as the player likes: that is no stall, and the time counts from when the role began.
    /// </summary>
    public bool IsOverdue(float now)
    {
        if (RunningSince is not float t) return false;
        if (OyunKontrol.hainMi)
        {
            var rol = OyunKontrol.ebe.Alive() ? OyunKontrol.ebe!.GameObject.GetComponent<Ebe>() : null;
            if (rol is null) return false;
            t = MathF.Max(t, rol.ebelikBaslamaZamani);
        }
        return now - t > OverdueFactor * TaggerSeconds + 60f;
    }

    /// <summary>Matches whose side has been chosen so far: each begins there (its lobby starts), after its start screen.</summary>
    public int MatchesBegun { get; private set; }

    internal void SideChosen() => MatchesBegun++;

    /// <summary>A new level's controller woke: whatever ran before (left by Restart or Quit) runs no more.</summary>
    internal void LevelBuilt() => RunningSince = null;

    internal void MatchBegan(float now, float taggerSeconds)
    {
        RunningSince = now;
        TaggerSeconds = taggerSeconds;
    }

    internal void Record(MatchResult result)
    {
        RunningSince = null;
        LastResult = result;
        MatchesEnded++;
        MatchEnded?.Invoke(result);
    }
}
