using System.Globalization;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The sound settings: the master volume, mute (the M key, or the switch beside the volume), music
/// and effects on or off. They are kept with the other settings and read back at every level, and
/// every control that shows them (the start screen's row, the pause panel's) follows a change made
/// anywhere. Works while paused, so the pause panel's controls and M act at once.
/// </summary>
[RunWhilePaused]
public sealed class SesAyarlari : Behaviour
{
    /// <summary>
    /// Settings key of the master volume, a whole percentage 0..100 of the slider's travel (the
    /// loudness follows a curve in decibels over it: <see cref="AudioService.Gain"/>).
    /// </summary>
    public const string SesAnahtari = "SoundVolume";

    /// <summary>
    /// Set (1) once <see cref="SesAnahtari"/> holds a slider position. A file without it was saved
    /// when the volume was a straight share of full loudness: read once as that loudness and saved
    /// back as the slider position that sounds the same.
    /// </summary>
    public const string EgriAnahtari = "SoundVolumeCurve";

    /// <summary>
    /// The share of a cue's level the old sound card played a centred sound at, in each ear: what a
    /// saved straight-line volume really sounded like, for its conversion.
    /// </summary>
    public const float EskiMerkezSeviyesi = 0.6875f;

    /// <summary>Settings keys of the switches, 1 on and 0 off.</summary>
    public const string SessizAnahtari = "SoundMuted";
    public const string MuzikAnahtari = "MusicOn";
    public const string EfektAnahtari = "EffectsOn";

    /// <summary>Master volume of a fresh install, in percent.</summary>
    public const int VarsayilanSes = 80;

    /// <summary>The volume sliders (0..100), one per screen that shows it.</summary>
    public List<Slider> sesSliderlari = [];

    /// <summary>Labels of the mute switches: "ON" while sound plays, "OFF" while muted or at volume 0.</summary>
    public List<Text> sessizYazilari = [];

    /// <summary>Backgrounds of the mute switches, red while the sound is off so that it shows from afar.</summary>
    public List<Image> sessizZeminleri = [];

    /// <summary>The mute switches' colours with the sound on and off.</summary>
    public Color acikRengi = Color.White, kapaliRengi = Color.White;

    /// <summary>Labels of the music and effects switches.</summary>
    public List<Text> muzikYazilari = [];
    public List<Text> efektYazilari = [];

    /// <summary>Backgrounds of the music and effects switches: their own colour while on, the mute switch's off colour while off.</summary>
    public List<Image> muzikZeminleri = [];
    public List<Image> efektZeminleri = [];

    /// <summary>The music and effects switches' colour while on.</summary>
    public Color anahtarAcikRengi = Color.White;

    /// <summary>The name field: while it has the keyboard an M is a letter of the name, not the mute key.</summary>
    public InputField? isimAlani;

    private int gosterilenSurum = -1;
    private bool sesKaydedilecek;

    protected override void Awake()
    {
        Yukle();
        foreach (var s in sesSliderlari) s.OnValueChanged += SesDegisti;
        Goster();
    }

    /// <summary>The saved settings into the game's sound; a value out of range is said once and left at its default.</summary>
    public static void Yukle()
    {
        int ses = Settings.GetInt(SesAnahtari, VarsayilanSes);
        if (ses < 0 || ses > 100)
        {
            Log.Warn($"Saved sound volume {ses.ToString(CultureInfo.InvariantCulture)} is not a percentage; using {VarsayilanSes.ToString(CultureInfo.InvariantCulture)}");
            ses = VarsayilanSes;
        }
        else if (Settings.HasKey(SesAnahtari) && Settings.GetInt(EgriAnahtari) != 1)
        {
            int eski = ses;
            ses = MathX.RoundToInt(AudioService.SettingFor(eski / 100f * EskiMerkezSeviyesi) * 100f);
            Settings.SetInt(SesAnahtari, ses);
            Settings.SetInt(EgriAnahtari, 1);
            Log.Info($"The saved sound volume {eski.ToString(CultureInfo.InvariantCulture)}% is now the slider's {ses.ToString(CultureInfo.InvariantCulture)}, as loud as before");
        }
        Audio.MasterVolume = ses / 100f;
        Audio.Muted = Anahtar(SessizAnahtari, false);
        Audio.MusicOn = Anahtar(MuzikAnahtari, true);
        Audio.EffectsOn = Anahtar(EfektAnahtari, true);
    }

    private static bool Anahtar(string anahtar, bool varsayilan)
    {
        int v = Settings.GetInt(anahtar, varsayilan ? 1 : 0);
        if (v is 0 or 1) return v == 1;
        Log.Warn($"Saved setting {anahtar} = {v.ToString(CultureInfo.InvariantCulture)} is neither 0 nor 1; using {(varsayilan ? 1 : 0).ToString(CultureInfo.InvariantCulture)}");
        return varsayilan;
    }

    protected override void Update()
    {
        if (MTusu()) UI_Sessiz();
        if (sesKaydedilecek && !Input.GetMouseButton(0)) SesiKaydet();
        if (Audio.SettingsVersion != gosterilenSurum) Goster();
    }

    // The M key, as a typed letter: the keyboard's own layout decides which key it is.
    private bool MTusu()
    {
        string yazilan = Input.InputString;
        if (yazilan.Length == 0 || (isimAlani is not null && isimAlani.IsFocused && isimAlani.IsActiveAndEnabled)) return false;
        foreach (char c in yazilan)
            if (c is 'm' or 'M') return true;
        return false;
    }

    /// <summary>Mute everything, or bring the sound back (the M key and the switch by the volume).</summary>
    public void UI_Sessiz()
    {
        // A switch that shows "OFF" because the volume is all the way down turns the sound back on at the default volume.
        if (!Audio.Muted && Audio.MasterVolume <= 0f)
        {
            Audio.MasterVolume = VarsayilanSes / 100f;
            SesiKaydet();
            return;
        }
        Audio.Muted = !Audio.Muted;
        Settings.SetInt(SessizAnahtari, Audio.Muted ? 1 : 0);
        Log.Info(Audio.Muted ? "Sound muted" : "Sound on");
    }

    public void UI_Muzik()
    {
        Audio.MusicOn = !Audio.MusicOn;
        Settings.SetInt(MuzikAnahtari, Audio.MusicOn ? 1 : 0);
    }

    public void UI_Efekt()
    {
        Audio.EffectsOn = !Audio.EffectsOn;
        Settings.SetInt(EfektAnahtari, Audio.EffectsOn ? 1 : 0);
    }

    /// <summary>A volume slider moved: the volume follows at once and is saved when the drag ends. Moving it up unmutes.</summary>
    public void SesDegisti(float deger)
    {
        if (!float.IsFinite(deger)) return;
        Audio.MasterVolume = Math.Clamp(deger, 0f, 100f) / 100f;
        if (Audio.Muted && deger > 0f)
        {
            Audio.Muted = false;
            Settings.SetInt(SessizAnahtari, 0);
        }
        sesKaydedilecek = true;
    }

    private void SesiKaydet()
    {
        sesKaydedilecek = false;
        Settings.SetInt(SesAnahtari, MathX.RoundToInt(Audio.MasterVolume * 100f));
        Settings.SetInt(EgriAnahtari, 1);
    }

    protected override void OnDestroy()
    {
        if (sesKaydedilecek && Engine.HasCurrent) SesiKaydet();
    }

    protected override void OnApplicationQuit()
    {
        if (sesKaydedilecek) SesiKaydet();
    }

    /// <summary>Every control shows the sound as it is now.</summary>
    private void Goster()
    {
        gosterilenSurum = Audio.SettingsVersion;
        float yuzde = Audio.MasterVolume * 100f;
        foreach (var s in sesSliderlari) s.SetValueWithoutNotify(yuzde);
        bool duyuluyor = !Audio.Muted && Audio.MasterVolume > 0f;
        foreach (var t in sessizYazilari) t.Content = duyuluyor ? "ON" : "OFF";
        foreach (var z in sessizZeminleri) z.Color = duyuluyor ? acikRengi : kapaliRengi;
        foreach (var t in muzikYazilari) t.Content = Audio.MusicOn ? "Music: ON" : "Music: OFF";
        foreach (var t in efektYazilari) t.Content = Audio.EffectsOn ? "Effects: ON" : "Effects: OFF";
        foreach (var z in muzikZeminleri) z.Color = Audio.MusicOn ? anahtarAcikRengi : kapaliRengi;
        foreach (var z in efektZeminleri) z.Color = Audio.EffectsOn ? anahtarAcikRengi : kapaliRengi;
    }
}
