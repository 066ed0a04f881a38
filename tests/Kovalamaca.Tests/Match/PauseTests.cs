/*
 * Tests pausing on two levels. The first test drives the engine's Paused flag directly and watches
 * small counting behaviours, a coroutine, a delayed call and a falling body. The others play the
 * real game through MatchScene: helpers queue taps and key presses on the engine's input, run
 * frames so the game handles them, and the tests then read Time.Paused, the pause panel and the
 * scene load count. The last theory changes the pointer during a pause and measures how the player
 * moves once play resumes.
 */
using System.Collections;
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

/// <summary>Escape or losing the focus pauses; while paused nothing of the game moves; the pause panel's buttons work.</summary>
public class PauseTests
{
    // ---- the engine's pause ----

    private sealed class Sayac : Behaviour
    {
        /// <summary>
        /// Kareler counts frames, Adimlar fixed steps and Gecikmeli delayed calls, so each way the
        /// engine drives a behaviour can be checked separately.
        /// </summary>
        public int Kareler, Adimlar, Gecikmeli;
        /// <summary>
        /// Stays at -1 until the wait in Bekle ends. Game time is not negative, so a value of zero
        /// or more means the coroutine has finished.
        /// </summary>
        public float AdimSonu = -1f;

        protected override void Update() => Kareler++;

        protected override void FixedUpdate() => Adimlar++;

        public IEnumerator Bekle(float saniye)
        {
            yield return new WaitForSeconds(saniye);
            AdimSonu = Time.Now;
        }

        /// <summary>
        /// Reached by name through Invoke, so it has to keep a signature without parameters.
        /// </summary>
        public void Gec() => Gecikmeli++;
    }

    /// <summary>
    /// The attribute keeps Update coming while the engine is paused; Sayac has none and serves as
    /// the contrast.
    /// </summary>
    [RunWhilePaused]
    private sealed class DuraklamadaCalisan : Behaviour
    {
        public int Kareler;
        /// <summary>
        /// Starts at -1 so that the zero expected during a pause must have been written by Update.
        /// </summary>
        public float SonKareSuresi = -1f;

        protected override void Update()
        {
            Kareler++;
            SonKareSuresi = Time.DeltaTime;
        }
    }

    [Fact]
    public void While_paused_game_time_stops_and_nothing_moves_but_what_is_marked_to_run()
    {
        using var w = new TestWorld();
        var sayac = new GameObject("Sayac").AddComponent<Sayac>();
        var menu = new GameObject("Menu").AddComponent<DuraklamadaCalisan>();
        var top = new GameObject("Top");
        top.Transform.Position = new Vector3(0, 10, 0);
        top.AddComponent<SphereCollider>();
        var govde = top.AddComponent<Rigidbody>();
        w.Frames(2);
        // The coroutine waits 0.5 s and the delayed call 0.3 s. Six frames use up 0.1 s of both,
        // so the two are still pending when the pause begins.
        sayac.StartCoroutine(sayac.Bekle(0.5f));
        sayac.Invoke(nameof(Sayac.Gec), 0.3f);
        w.Frames(6);
        // One tuple holds clock, counters, position and velocity, so a single comparison after the
        // pause shows that none of them changed.
        var onceki = (Time.Now, sayac.Kareler, sayac.Adimlar, top.Transform.Position, govde.Velocity);

        w.Engine.Paused = true;
        w.Frames(120);
        Assert.Equal(onceki, (Time.Now, sayac.Kareler, sayac.Adimlar, top.Transform.Position, govde.Velocity));
        Assert.Equal(-1f, sayac.AdimSonu); // the half-second wait did not end in two seconds of paused frames
        Assert.Equal(0, sayac.Gecikmeli);
        // The marked behaviour ran in each frame: 2 + 6 before the pause and 120 during it.
        Assert.Equal(128, menu.Kareler);
        Assert.Equal(0f, menu.SonKareSuresi);

        w.Engine.Paused = false;
        Assert.True(w.RunUntil(() => sayac.AdimSonu >= 0f, 1.0));
        // The wait counted game time only: it ended half a second of play after it began.
        Assert.InRange(sayac.AdimSonu - onceki.Now, 0.4f, 0.45f);
        Assert.Equal(1, sayac.Gecikmeli);
        Assert.True(top.Transform.Position.Y < onceki.Position.Y, "the ball did not fall again");
    }

    // ---- the pause menu in the game ----

    private static Duraklatma Menu => GameObject.FindObjectOfType<Duraklatma>()!;

    /// <summary>
    /// Looks the menu up on each read and keeps no reference, since a restart loads the scene again
    /// and builds a new panel.
    /// </summary>
    private static bool PanelAcik => Menu.duraklatmaPaneli!.ActiveInHierarchy;

    /// <summary>A tap shorter than a frame on the middle of a HUD element, as the window hands it over.</summary>
    private static void Dokun(MatchScene w, Transform hedef)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre. The HUD's world
        // coordinates are used directly as pointer coordinates.
        Span<Vector3> koseler = stackalloc Vector3[4];
        ((RectTransform)hedef).GetWorldCorners(koseler);
        var orta = (koseler[0] + koseler[2]) / 2f;
        var nokta = new Vector2(orta.X, orta.Y);
        // Press and release are queued together before a frame runs, so the tap must be seen from
        // the queue: PointerHeld is not touched here. The frames run before returning let callers
        // assert at once.
        w.Engine.Input.QueuePointer(true, nokta);
        w.Engine.Input.QueuePointer(false, nokta);
        w.Engine.Input.PointerPosition = nokta;
        w.Frames(2);
    }

    /// <summary>
    /// Applies the input and runs one frame, so the effect of the key is visible as soon as this
    /// returns.
    /// </summary>
    private static void Tus(MatchScene w, Action<InputState> bas)
    {
        bas(w.Engine.Input);
        w.Frames();
    }

    /// <summary>
    /// Passing true includes inactive buttons, so the lookup does not depend on the panel being
    /// open. First throws when no button has the name.
    /// </summary>
    private static Transform Dugme(string ad) =>
        Menu.duraklatmaPaneli!.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == ad).Transform;

    /// <summary>
    /// Starts a match of four characters and returns once the countdown text shows, failing after
    /// 30 seconds without it. The caller owns the scene and must dispose it.
    /// </summary>
    private static MatchScene GeriSayimda()
    {
        var w = new MatchScene(seed: 9, characters: 4);
        w.Frames(2);
        w.Ui.UI_Basla(true);
        Assert.True(w.Bekle(() => w.Ui.readyObje!.ActiveInHierarchy, 30), "no countdown");
        return w;
    }

    [Fact]
    public void Escape_pauses_the_countdown_and_resume_on_the_panel_lets_it_run_on()
    {
        using var w = GeriSayimda();
        var ready = w.Ui.readyObje!.GetComponent<Text>()!;
        Assert.False(PanelAcik);

        Tus(w, i => i.PressKey(InputKey.Escape));
        Assert.True(PanelAcik);
        Assert.True(Time.Paused);
        // Text, clock and position are read after the pause has begun, so the comparison covers
        // paused frames only.
        string yazi = ready.Content;
        float zaman = Time.Now;
        var oyuncu = OyunKontrol.oyuncu!.Position;
        w.Frames(300); // five seconds
        Assert.Equal(yazi, ready.Content);
        Assert.Equal(zaman, Time.Now);
        Assert.Equal(oyuncu, OyunKontrol.oyuncu!.Position);
        Assert.False(OyunKontrol.oyunAkiyor);

        // The curtain takes presses: the HUD's Restart under it does nothing.
        int yuklemeler = w.Engine.Scenes.LoadCount;
        // Restart would raise the scene load count, so an unchanged count shows that the tap did
        // not reach it.
        Dokun(w, w.Ui.restartObje!.Transform);
        Assert.Equal(yuklemeler, w.Engine.Scenes.LoadCount);
        Assert.True(Time.Paused);

        Dokun(w, Dugme("DevamDugme"));
        Assert.False(PanelAcik);
        Assert.False(Time.Paused);
        Assert.True(w.Bekle(() => OyunKontrol.oyunAkiyor, 2), "the countdown did not end after the resume");
    }

    [Fact]
    public void Escape_again_resumes()
    {
        using var w = GeriSayimda();
        Tus(w, i => i.PressKey(InputKey.Escape));
        Assert.True(Time.Paused);
        Tus(w, i => i.PressKey(InputKey.Escape));
        Assert.False(Time.Paused);
        Assert.False(PanelAcik);
    }

    [Fact]
    public void Restart_on_the_panel_plays_the_level_again_unpaused()
    {
        using var w = GeriSayimda();
        int seviye = w.Engine.Settings.GetInt("Level");
        int yuklemeler = w.Engine.Scenes.LoadCount;
        Tus(w, i => i.PressKey(InputKey.Escape));
        Dokun(w, Dugme("YenidenDugme"));
        // The load happens within the two frames Dokun runs, and exactly once. The pause has to be
        // lifted with it, or the new level would start frozen.
        Assert.Equal(yuklemeler + 1, w.Engine.Scenes.LoadCount);
        Assert.False(Time.Paused);
        Assert.True(LevelKontrol.restartAtildi);
        w.Frames(2);
        Assert.True(w.Ui.citizenObje!.ActiveInHierarchy, "not back on the start screen");
        Assert.False(PanelAcik);
        // Restarting must not move the player on to another level.
        Assert.Equal(seviye, w.Engine.Settings.GetInt("Level"));
    }

    [Fact]
    public void Quit_on_the_panel_asks_the_program_to_end()
    {
        using var w = GeriSayimda();
        Tus(w, i => i.PressKey(InputKey.Escape));
        // Opening the panel alone must not ask to quit; only the button sets the flag, which the
        // test reads without anything being closed.
        Assert.False(w.Engine.QuitRequested);
        Dokun(w, Dugme("CikisDugme"));
        Assert.True(w.Engine.QuitRequested);
    }

    [Fact]
    public void Losing_the_focus_pauses_a_match_but_not_the_start_screen()
    {
        using var w = new MatchScene(seed: 3, characters: 3);
        w.Frames(2);
        // No match has begun yet, so the lost focus must be ignored. Focus is then given back and
        // a frame run, so that the next loss is a fresh change.
        w.Engine.Input.WindowFocused = false;
        w.Frames(2);
        Assert.False(Time.Paused, "paused on the start screen");
        w.Engine.Input.WindowFocused = true;
        w.Frames();

        w.Ui.UI_Basla(false);
        w.Frames();
        w.Engine.Input.WindowFocused = false;
        w.Frames();
        Assert.True(Time.Paused);
        Assert.True(PanelAcik);
        // Coming back does not resume by itself: the player chooses.
        w.Engine.Input.WindowFocused = true;
        w.Frames(5);
        Assert.True(Time.Paused);
    }

    [Fact]
    public void Escape_while_typing_the_name_ends_the_edit_without_pausing()
    {
        using var w = new MatchScene(seed: 3);
        w.Frames(2);
        var alan = w.Ui.nickObje!.GetComponentInChildren<InputField>(true)!;
        Dokun(w, alan.Transform);
        Assert.True(alan.IsFocused);
        // The focused name field uses up this Escape. The next one finds no field being edited and
        // pauses, and it does so on the start screen, where losing the focus does not.
        Tus(w, i => i.PressKey(InputKey.Escape));
        Assert.False(alan.IsFocused);
        Assert.False(Time.Paused);
        Tus(w, i => i.PressKey(InputKey.Escape));
        Assert.True(Time.Paused);
    }

    // ---- what the pointer did while paused ----

    public enum Duraklatis { Escape, OdakKaybi }

    public enum Sirasinda
    {
        /// <summary>Running, the press let go while paused.</summary>
        BirakildiMi,
        /// <summary>Standing, a press made while paused and held still after it.</summary>
        BasilipTutuldu,
        /// <summary>Running on an arrow key (a drag from the screen centre), the key let go while paused.</summary>
        TusBirakildi,
        /// <summary>Running on an arrow key held all through the pause.</summary>
        TusTutuldu,
    }

    /// <summary>
    /// Crosses both ways of pausing with the four pointer situations, which gives eight cases.
    /// </summary>
    public static TheoryData<Duraklatis, Sirasinda> Duraklamalar
    {
        get
        {
            var d = new TheoryData<Duraklatis, Sirasinda>();
            foreach (var nasil in Enum.GetValues<Duraklatis>())
                foreach (var ne in Enum.GetValues<Sirasinda>())
                    d.Add(nasil, ne);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Duraklamalar))]
    public void After_a_pause_the_game_takes_up_the_pointer_as_it_is(Duraklatis nasil, Sirasinda ne)
    {
        using var w = GeriSayimda();
        Assert.True(w.Bekle(() => OyunKontrol.oyunAkiyor, 3), "the match did not start");
        var girdi = w.Engine.Input;
        var orta = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var hareket = OyunKontrol.oyuncu!.GameObject.GetComponent<Hareket>()!;
        // A held arrow key reaches the game as a drag that starts at the screen centre, so the key
        // cases differ from the mouse cases only in start point and length.
        bool tus = ne is Sirasinda.TusBirakildi or Sirasinda.TusTutuldu;
        if (ne != Sirasinda.BasilipTutuldu)
        {
            // A drag to the right, by the mouse or as the window turns a held arrow key into one.
            girdi.PointerPosition = tus ? orta : orta + new Vector2(-200, 300);
            // The press gets a frame of its own before the pointer moves, so the drag has an
            // anchor to be measured from.
            girdi.PointerHeld = true;
            w.Frames();
            girdi.PointerPosition += new Vector2(tus ? 120 : 100, 0);
            w.Frames(20);
            Assert.True(hareket.fareBasiliyor, "not running before the pause");
        }

        if (nasil == Duraklatis.Escape) girdi.PressKey(InputKey.Escape);
        else girdi.WindowFocused = false;
        w.Frames();
        Assert.True(Time.Paused);
        // The focus comes back but the pause stays, so both ways of pausing are in the same state
        // from here on.
        if (nasil == Duraklatis.OdakKaybi) girdi.WindowFocused = true;
        w.Frames(5);
        // Changes the pointer while the game is paused. TusTutuldu has no branch because its press
        // simply stays held.
        switch (ne)
        {
            case Sirasinda.BirakildiMi:
            case Sirasinda.TusBirakildi:
                girdi.PointerHeld = false;
                break;
            case Sirasinda.BasilipTutuldu:
                girdi.PointerPosition = orta + new Vector2(150, -400);
                girdi.PointerHeld = true;
                break;
        }
        w.Frames(5);
        girdi.PressKey(InputKey.Escape);
        w.Frames();
        Assert.False(Time.Paused);

        // Measured from after the resume, so the distance covers only the next 30 frames, half a
        // second of play.
        var once = OyunKontrol.oyuncu!.Position;
        w.Frames(30);
        var yol = OyunKontrol.oyuncu!.Position - once;
        // Leaves out height, so settling or falling does not count as running.
        float yatay = new Vector2(yol.X, yol.Z).Length();
        bool kosuyor = hareket.animatorKontrol!.GetBool("Kosuyor");
        switch (ne)
        {
            case Sirasinda.TusTutuldu:
                Assert.True(yol.X > 3f, $"the held key stopped steering: moved {yol}");
                Assert.True(kosuyor);
                break;
            case Sirasinda.BasilipTutuldu:
                // The press anchors the joystick where it is: held still, it steers nowhere.
                Assert.True(yatay < 0.3f, $"ran off {yatay:0.00} units on a press held still");
                Assert.True(kosuyor, "a held press is a run on the spot, as before any pause");
                break;
            // Covers both release cases. A short slide is allowed, since a running body need not
            // stop at once, but the run state must be gone.
            default:
                Assert.False(kosuyor, "runs on the spot after a release made while paused");
                Assert.False(hareket.fareBasiliyor);
                Assert.True(yatay < 1.5f, $"slid on {yatay:0.00} units after the release");
                break;
        }
    }
}
