using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>The game's sound, as game code reaches it (see <see cref="AudioService"/>).</summary>
public static class Audio
{
    private static AudioService Service => Engine.Current.Audio;

    /// <summary>Starts a cue of the HUD: centred, not placed in the world.</summary>
    public static void Play(string cue, float pitch = 1f) => Service.Play(cue, pitch);

    /// <summary>Starts a cue from a place in the world: panned and quieter the farther it is from the camera.</summary>
    public static void PlayAt(string cue, Vector3 position, float pitch = 1f) => Service.PlayAt(cue, position, pitch);

    public static void PlayMusic(string loop) => Service.PlayMusic(loop);

    public static void StopMusic() => Service.StopMusic();

    /// <summary>Turns the music playing into its lifted version, in time (the last seconds of a match).</summary>
    public static void LiftMusic() => Service.LiftMusic();

    public static float MasterVolume { get => Service.MasterVolume; set => Service.MasterVolume = value; }

    public static bool Muted { get => Service.Muted; set => Service.Muted = value; }

    public static bool MusicOn { get => Service.MusicOn; set => Service.MusicOn = value; }

    public static bool EffectsOn { get => Service.EffectsOn; set => Service.EffectsOn = value; }

    public static int SettingsVersion => Service.SettingsVersion;
}
