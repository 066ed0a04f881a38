namespace Kovalamaca.Platform;

/// <summary>
/// The advertising start-up layer. It takes the SDK key, initialises and tells its listeners.
/// The key comes from a setting (the KOVALAMACA_AD_KEY environment variable, else the saved
/// "AdSdkKey"); it is never logged or shown. The desktop build serves no ads, so initialising
/// only records that start-up happened.
/// </summary>
public sealed class AdSdk
{
    public const string EnvironmentVariable = "KOVALAMACA_AD_KEY";
    public const string SettingKey = "AdSdkKey";
    private string key = "";

    public static AdSdk Instance => Engine.Current.Ads;

    /// <summary>Raised once initialisation has finished.</summary>
    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    public int InitializeCount { get; private set; }

    public bool HasKey => key.Length > 0;

    /// <summary>The key configured for this machine, or empty when there is none.</summary>
    public static string ConfiguredKey()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        return Engine.HasCurrent ? Engine.Current.Settings.GetString(SettingKey) : "";
    }

    public void SetSdkKey(string sdkKey) => key = sdkKey ?? "";

    /// <summary>Proves a key matches without revealing it.</summary>
    public bool KeyEquals(string candidate) => string.Equals(key, candidate, StringComparison.Ordinal);

    public void InitializeSdk()
    {
        InitializeCount++;
        if (!HasKey) Log.Once("ads-nokey", "Ad start-up without an SDK key; ads stay off");
        IsInitialized = true;
        Initialized?.Invoke();
    }
}
