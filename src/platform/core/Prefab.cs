using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// An object template: a named builder that makes a fresh hierarchy each time. Its components
/// wake only after the whole hierarchy is built and its designer fields are set.
/// </summary>
public sealed class Prefab(string name, Func<GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = Engine.Current;
        using (engine.Building())
        {
            var go = build();
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        }
    }

    /// <summary>Makes the template under <paramref name="parent"/>, keeping the template's own local placement.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var engine = Engine.Current;
        using (engine.Building())
        {
            var go = build();
            if (parent is not null) go.Transform.SetParent(parent, false);
            return go;
        }
    }

    public override string ToString() => Name;
}
