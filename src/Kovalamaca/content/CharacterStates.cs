using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// Which clip the characters' animation parameters play, first match wins: a get-up started by
/// setting "KalkmaDurum" to 1 (face-up) or 2 (face-down) plays to its end; "Dans" dances; "Draw"
/// shrugs; "Suda" treads water; "Zipla" jumps; "Kosuyor" (the player) or "Kosma" (a bot) runs;
/// otherwise the character stands and breathes. The catch kicks "Tekme" and "FlyingKick" (and any
/// other clip, by name) play once; dancing and the draw pose cut a one-shot short and win over one
/// asked for on the same frame.
/// </summary>
public static class CharacterStates
{
    /// <summary>The integer parameter whose change to 1 or 2 starts the face-up or face-down get-up.</summary>
    public const string GetUp = "KalkmaDurum";

    /// <summary>The table every character's animator plays from.</summary>
    public static AnimatorStates Table { get; } = Build();

    private static AnimatorStates Build()
    {
        static AnimationClip Clip(string name) => CharacterClips.Get(name)!;
        return new AnimatorStates(Clip(CharacterClips.Idle))
            .When("Dans", Clip(CharacterClips.Dance), final: true)
            .When("Draw", Clip(CharacterClips.Draw), final: true)
            .When("Suda", Clip(CharacterClips.Water))
            .When("Zipla", Clip(CharacterClips.Jump))
            .When("Kosuyor", Clip(CharacterClips.Run))
            .When("Kosma", Clip(CharacterClips.Run))
            .OnChangeTo(GetUp, 1, Clip(CharacterClips.GetUpFaceUp))
            .OnChangeTo(GetUp, 2, Clip(CharacterClips.GetUpFaceDown))
            .OneShot(Clip(CharacterClips.Kick))
            .OneShot(Clip(CharacterClips.FlyingKick));
    }
}
