using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// Starts the advertising SDK when its scene loads: listens for the end of start-up, hands over
/// the key and starts it. The key comes from the machine's configuration, never from the code.
/// </summary>
public abstract class ReklamBaslatici : Behaviour
{
    public string reklamAnahtari = "";

    private AdSdk? sdk;

    protected override void Awake()
    {
        if (reklamAnahtari.Length == 0) reklamAnahtari = AdSdk.ConfiguredKey();
    }

    protected override void Start()
    {
        sdk = AdSdk.Instance;
        sdk.Initialized += SdkHazir;
        sdk.SetSdkKey(reklamAnahtari);
        sdk.InitializeSdk();
    }

    private void SdkHazir() => Log.Info("Ad SDK initialised");

    protected override void OnDestroy()
    {
        if (sdk is not null) sdk.Initialized -= SdkHazir;
        sdk = null;
    }
}
