using System.Collections;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The level controller: lives for the whole run, maps the saved level to its map scene, loads
/// it when another scene is showing and colours the shared map materials from the saved palette.
/// </summary>
public sealed class LevelKontrol : Behaviour
{
    public static LevelKontrol? lk;
    public static bool restartAtildi;
    public List<int> levelSirasi = [];
    public int haritaAdet;
    public int temp;
    public Palet palet = new();
    public int paletNu;

    protected override void Awake()
    {
        if (lk.Alive() && lk != this) GameObject.Destroy(GameObject);
        else lk = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Makes sure the saved level's map is the scene showing.</summary>
    public void LevelYukle()
    {
        int hedef = HaritaIndeksi(Settings.GetInt("Level"));
        if (hedef < 0 || Scenes.ActiveBuildIndex == hedef) return;
        StartCoroutine(OyunuDurdurmadanYukle(hedef));
    }

    /// <summary>
    /// Build index of the map of level <paramref name="level"/>, or -1 when there is none. Levels
    /// below 1 play level 1; levels past the end of the order keep cycling through it.
    /// </summary>
    public int HaritaIndeksi(int level)
    {
        int n = levelSirasi.Count;
        if (n == 0)
        {
            Log.Warn("The level order is empty; the current scene stays");
            return -1;
        }
        int hedef = levelSirasi[SiraIndeksi(level, levelSirasi)] - 1;
        if (hedef < 0 || hedef >= Scenes.SceneCount)
        {
            Log.Warn($"Level {level} names map {hedef + 1}, which is not built in; the current scene stays");
            return -1;
        }
        return hedef;
    }

    /// <summary>
    /// Entry of the order that level <paramref name="level"/> (1-based) plays. Past the end the
    /// order is walked again as a loop of its first p entries, p chosen so that the loop closes on
    /// two different maps, and entered at the first entry that differs from the last listed map.
    /// </summary>
    internal static int SiraIndeksi(int level, IReadOnlyList<int> sira)
    {
        int n = sira.Count;
        long i = Math.Max(level, 1) - 1L;
        if (i < n) return (int)i;
        if (n == 1) return 0;

        int dongu = n;
        while (dongu > 1 && sira[dongu - 1] == sira[0]) dongu--;
        if (dongu < 2) return (int)((i - n) % n);

        int giris = 0;
        while (giris < dongu && sira[giris] == sira[n - 1]) giris++;
        if (giris == dongu) giris = 0;
        return (int)((i - n + giris) % dongu);
    }

    /// <summary>Loads the scene at <paramref name="sira"/>, replacing the current one, then waits a frame.</summary>
    public IEnumerator OyunuDurdurmadanYukle(int sira)
    {
        Scenes.LoadSceneAsync(sira);
        yield return null;
    }

    /// <summary>Colours the shared wall, base and floor materials from the saved palette.</summary>
    public void HaritaDuzenle()
    {
        int sayi = palet.paletler.Count;
        if (sayi == 0)
        {
            Log.Warn("There are no palettes; the map keeps its colours");
            return;
        }
        int kayitli = Settings.GetInt("tempPalet");
        paletNu = MathX.Clamp(kayitli, 0, sayi - 1);
        if (paletNu != kayitli) Log.Warn($"Saved palette {kayitli} does not exist; using palette {paletNu}");
        var p = palet.paletler[paletNu].palet;
        if (p.Length < 3)
        {
            Log.Warn($"Palette {paletNu} has fewer than three colours");
            return;
        }
        palet.duvarMaterial.Color = p[0];
        palet.baseMaterial.Color = p[1];
        palet.zeminMaterial.Color = p[2];
    }

    /// <summary>Appends 996 map numbers to the level order, never the same map twice in a row.</summary>
    public void RastgeleLevelListele() => SiraEkle(levelSirasi, haritaAdet, ref temp, Rng.Range);

    /// <summary>
    /// Appends up to 996 map numbers (1 to <paramref name="haritaAdet"/>) to <paramref name="sira"/>,
    /// each drawn by <paramref name="cek"/> (an integer in [a, b)) from the maps other than the one
    /// before it, <paramref name="son"/> (0: none yet), which it updates. Stops early when no map is
    /// left to draw (a single map follows itself never, so it plays once).
    /// </summary>
    internal static void SiraEkle(List<int> sira, int haritaAdet, ref int son, Func<int, int, int> cek)
    {
        var havuz = new List<int>(Math.Max(haritaAdet, 0));
        for (int m = 1; m <= haritaAdet; m++) havuz.Add(m);
        for (int n = 0; n < 996; n++)
        {
            if (havuz.Count == 0) return;
            int r = cek(0, havuz.Count);
            int m = havuz[r];
            sira.Add(m);
            havuz.RemoveAt(r);
            if (son > 0) havuz.Add(son);
            son = m;
        }
    }

    protected override void OnApplicationQuit()
    {
        if (lk == this) Settings.SetInt("tempPalet", paletNu);
    }
}
