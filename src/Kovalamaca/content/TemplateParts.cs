using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>Small building steps the templates share.</summary>
internal static class TemplateParts
{
    /// <summary>An empty child placed at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static GameObject Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A primitive of a combined model: its kind, its place, its size and (default none) its turn.</summary>
    public static MeshPart P(PrimitiveType t, Vector3 offset, Vector3 scale, Quaternion? rotation = null) =>
        new(t, offset, rotation ?? Quaternion.Identity, scale);

    /// <summary>Puts an object and everything under it on one layer.</summary>
    public static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
