using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>A guide arrow that swings back and forth along the way it points.</summary>
public sealed class KilavuzOku : Behaviour
{
    protected override void Update()
    {
        Transform.Position += Transform.Forward * (Time.DeltaTime * MathF.Sin(6f * Time.Now));
    }
}
