using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>The start prompt breathes: ±3.125 % about its size, about once a second.</summary>
public sealed class TapToStart : Behaviour
{
    protected override void Update()
    {
        float s = 1f + 0.03125f * MathF.Sin(6f * Time.Now);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
