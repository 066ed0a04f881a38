using System.Numerics;
using Kovalamaca.Platform;
using RColor = Raylib_cs.Color;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>Sees every draw the scene drawer makes in a frame, in order (the drawing benchmark records them).</summary>
internal interface IDrawTap
{
    void Scene(Matrix4x4 projection, Matrix4x4 view, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos);

    /// <summary>One instanced draw; the transforms are as handed to the GPU (transposed, colour in the spare row).</summary>
    void Instanced(PrimitiveType type, ReadOnlySpan<Matrix4x4> transforms, Vector4 texTransform, Vector3 surface, TextureKind texture);

    /// <summary>One see-through part drawn on its own (transform as handed to the GPU).</summary>
    void Single(PrimitiveType type, Matrix4x4 transform, Vector4 texTransform, Vector3 surface, TextureKind texture, RColor color);

    /// <summary>One ground shadow disc.</summary>
    void Shadow(Matrix4x4 transform, RColor tint);
}
