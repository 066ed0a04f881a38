namespace Kovalamaca.Desktop.Sound;

/// <summary>The systems whose sound cards differ for the game.</summary>
internal enum SoundSystem
{
    Windows,
    Linux,
    /// <summary>macOS, and any other: the window library's card as it comes.</summary>
    Other,
}
