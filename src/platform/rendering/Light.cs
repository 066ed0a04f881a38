using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;
}

/// <summary>Scene-wide look of the running engine: the ambient light.</summary>
public static class RenderSettings
{
    public static Color AmbientColor
    {
        get => Engine.Current.AmbientColor;
        set => Engine.Current.AmbientColor = value;
    }
}
