using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;
}

/// <summary>Scene-wide look: ambient light and the colour of the sky.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);
}
