using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

/// <summary>
/// A wall stops the player at every size: a tagger grown eight times over still cannot run over
/// an inner wall of any map, nor over the border wall and off the map.
/// </summary>
public class BuyukDuvarTests
{
    public static TheoryData<int, bool, float> Durumlar
    {
        get
        {
            var d = new TheoryData<int, bool, float>();
            for (int sahne = 0; sahne < 5; sahne++)
                foreach (bool sinir in new[] { false, true })
                    for (int olcek = 1; olcek <= 8; olcek++)
                        d.Add(sahne, sinir, olcek);
            return d;
        }
    }

    /// <summary>A point on a wall's face, the face's outward normal and the wall's height.</summary>
    private readonly record struct Yuz(Vector3 Nokta, Vector3 Normal, float Yukseklik, string Ne);

    private static bool AcikZemin(Vector3 p)
    {
        if (!Physics.Raycast(new Vector3(p.X, 30f, p.Z), -Vector3.UnitY, out var hit, 40f)) return false;
        return hit.GameObject?.Name == "Zemin" && MathF.Abs(hit.Point.Y) < 0.05f;
    }

    /// <summary>
    /// Faces of the map's walls (no doors) with open floor in front of them, wide and deep enough for
    /// a character of radius <paramref name="r"/> to run straight at the face; the lowest walls first.
    /// </summary>
    private static List<Yuz> Yuzler(Engine engine, bool sinir, float r)
    {
        var sonuc = new List<Yuz>();
        foreach (var go in engine.Objects.ToList())
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || !go.CompareTag("Duvar") || go.GetComponent<DuvarKapi>() is not null) continue;
            var t = go.Transform;
            bool kenarda = MathF.Abs(t.Position.X) > 48f || MathF.Abs(t.Position.Z) > 48f;
            if (kenarda != sinir) continue;
            var boyut = t.LossyScale;
            var merkez = new Vector3(t.Position.X, 0f, t.Position.Z);
            foreach (var (eksen, yanEksen, kalinlik, uzunluk) in new[] { (t.Forward, t.Right, boyut.Z, boyut.X), (t.Right, t.Forward, boyut.X, boyut.Z) })
            {
                foreach (float yan in new[] { 1f, -1f })
                {
                    for (float k = -0.3f; k <= 0.31f; k += 0.3f)
                    {
                        var nokta = merkez + eksen * (yan * kalinlik * 0.5f) + yanEksen * (k * uzunluk);
                        var n = eksen * yan;
                        if (uzunluk < 2f * r + 2f || MathF.Abs(k * uzunluk) > uzunluk * 0.5f - r - 1f) continue;
                        bool acik = true;
                        for (float ileri = 0.3f; ileri <= 2f * r + 2.5f && acik; ileri += 0.5f)
                            for (float yana = -r - 0.5f; yana <= r + 0.5f && acik; yana += 0.5f)
                                acik = AcikZemin(nokta + n * ileri + yanEksen * yana);
                        if (acik) sonuc.Add(new Yuz(nokta, n, boyut.Y, $"{go.Name} at {t.Position}"));
                    }
                }
            }
        }
        return sonuc.OrderBy(y => y.Yukseklik).ToList();
    }

    [Theory]
    [MemberData(nameof(Durumlar))]
    public void A_player_of_any_size_running_into_a_wall_is_stopped_by_it(int sahne, bool sinir, float olcek)
    {
        using var w = new TestWorld(3);
        MapScene.Open(w, sahne);
        var oyuncu = OyunKontrol.oyuncu!;
        var hareket = oyuncu.GameObject.GetComponent<Hareket>()!;
        float r = 0.4f * olcek;
        var yuzler = Yuzler(w.Engine, sinir, r);
        Assert.True(yuzler.Count > 0, $"no {(sinir ? "border" : "inner")} wall with room in front of it for size {olcek}");
        var yuz = yuzler[0];

        // The joystick held straight at the wall, as the player's finger would.
        GameObject.FindObjectOfType<Kontrol>()!.Enabled = false;
        var yon = -yuz.Normal;
        w.Runner.BeforeFrame += _ => Hareket.hareketDegeri = new Vector3(yon.X, yon.Z, 0f);
        oyuncu.Position = yuz.Nokta + yuz.Normal * (r + 2f);
        oyuncu.LocalScale = new Vector3(olcek);
        OyunKontrol.oyunAkiyor = true;
        hareket.fareBasiliyor = true;

        float enYakin = float.MaxValue, enYuksek = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            w.Frames(1);
            var p = oyuncu.Position;
            enYakin = MathF.Min(enYakin, Vector3.Dot(p - yuz.Nokta, yuz.Normal));
            enYuksek = MathF.Max(enYuksek, p.Y);
        }

        string ne = $"size {olcek} at {yuz.Ne}, {yuz.Yukseklik} high (nearest {enYakin:0.00}, highest {enYuksek:0.00}, last {oyuncu.Position})";
        // The first blow at full speed may sink the body a little into the face, never past half its width.
        Assert.True(enYakin > r * 0.5f, $"{ne}: the centre came {enYakin:0.00} from the face");
        Assert.True(Vector3.Dot(oyuncu.Position - yuz.Nokta, yuz.Normal) > r * 0.8f, $"{ne}: it rests in the face");
        Assert.True(enYuksek < 0.3f, $"{ne}: climbed to {enYuksek:0.00}");
        Assert.InRange(oyuncu.Position.Y, -0.2f, 0.3f);
    }
}
