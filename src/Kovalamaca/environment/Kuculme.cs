using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// Keeps its object at full size for a while, then shrinks it linearly and removes it
/// (the pieces of a broken wall).
/// </summary>
public sealed class Kuculme : Behaviour
{
    /// <summary>Time scale of the shrinking, in seconds.</summary>
    public float yokOlmaSuresi = 2f;

    /// <summary>Delay before the shrinking, counted in units of <see cref="yokOlmaSuresi"/>.</summary>
    public float kacSaniyeSonra = 2f;

    public float zaman;
    public Vector3 buyukluk;
    public Vector3 buyukluk2;

    protected override void Start()
    {
        zaman = Time.Now;
        buyukluk = buyukluk2 = Transform.LocalScale;
    }

    protected override void Update()
    {
        float f = MathX.Clamp(kacSaniyeSonra + 1f - (Time.Now - zaman) / yokOlmaSuresi, 0f, 1f);
        if (f > 0.1f)
        {
            buyukluk2 = buyukluk * f;
            Transform.LocalScale = buyukluk2;
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }
}
