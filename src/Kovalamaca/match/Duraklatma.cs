using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The pause menu. Escape (or the player's pause key, or a pad's Start) pauses and resumes; losing the window's focus pauses a match that is
/// under way. While paused, game time stops (nothing of the game moves) and the pause panel
/// offers Resume, Restart (the same level again) and Quit.
/// </summary>
[RunWhilePaused]
public sealed class Duraklatma : Behaviour
{
    /// <summary>The pause panel, hidden until the game pauses.</summary>
    public GameObject? duraklatmaPaneli;

    /// <summary>The HUD whose Restart control tells that a match is under way and whose restart the panel uses.</summary>
    public UIKontrol? hud;

    /// <summary>Whether this menu paused the game (and so must resume it when it goes).</summary>
    public bool durduruldu;

    protected override void Awake() => PaneliGoster(false);

    protected override void Update()
    {
        // Escape and the player's pause key (a pad's Start) pause and resume; a pad's B only resumes.
        if (Input.EscapePressed || Input.KeyPressed(InputKey.Pause))
        {
            if (durduruldu) UI_Devam();
            else Duraklat();
        }
        else if (Input.KeyPressed(InputKey.Back) && durduruldu) UI_Devam();
        else if (Input.FocusLost && !durduruldu && MacSuruyor) Duraklat();
    }

    /// <summary>A match is under way from the side choice until its result: its Restart control shows.</summary>
    private bool MacSuruyor => hud.Alive() && hud.restartObje.Alive() && hud.restartObje.ActiveInHierarchy;

    /// <summary>Stops game time and shows the pause panel.</summary>
    public void Duraklat()
    {
        durduruldu = true;
        Time.Paused = true;
        PaneliGoster(true);
        Log.Info("Paused");
    }

    /// <summary>Resume: hides the panel and lets game time run again.</summary>
    public void UI_Devam()
    {
        if (!durduruldu) return;
        durduruldu = false;
        Time.Paused = false;
        PaneliGoster(false);
        Log.Info("Resumed");
    }

    /// <summary>Restart from the pause panel: the same level again, as the HUD's Restart does.</summary>
    public void UI_Restart()
    {
        UI_Devam();
        if (hud.Alive()) hud.UI_Restart();
        else Log.Warn("No HUD to restart the level with");
    }

    /// <summary>Quit from the pause panel: the program ends as when its window is closed.</summary>
    public void UI_Cikis()
    {
        UI_Devam();
        Application.Quit();
    }

    protected override void OnDestroy()
    {
        // A scene that goes while paused must not leave the next one frozen.
        if (durduruldu && Engine.HasCurrent) Time.Paused = false;
        durduruldu = false;
    }

    private void PaneliGoster(bool acik)
    {
        if (duraklatmaPaneli.Alive()) duraklatmaPaneli.SetActive(acik);
    }
}
