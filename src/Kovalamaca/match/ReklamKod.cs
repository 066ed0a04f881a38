using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>Starts the advertising SDK when its scene loads. The key comes from the machine's configuration.</summary>
public sealed class ReklamKod : Behaviour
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
