/*
 * Joins a transform, a list of components and an active state into one node of the scene tree,
 * registered with the engine that is current when it is constructed. Switching the object or
 * changing its parent leads to one recalculation, which caches whether the object is active in its
 * tree, reports a change to the engine and passes down to the children. Adding a component first
 * adds what its class requires, then attaches it and announces it to the engine. Lookups walk the
 * component list in the order of adding and the tree through the transforms. The static helpers
 * forward to the current engine or to a template.
 */
using System.Numerics;
using System.Reflection;

namespace Kovalamaca.Platform;

/// <summary>A scene object: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform is added in the constructor, so it comes first; the others follow in the order
    /// they were attached.
    /// </summary>
    internal readonly List<Component> components = [];
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag combined with its parent's cached value. True suits
    /// a new object, which starts switched on and without a parent.
    /// </summary>
    private bool activeInHierarchy = true;
    private string tag = "Untagged";
    internal bool persistent;
    internal readonly Engine engine;

    public GameObject(string name = "GameObject", bool rectTransform = false)
    {
        engine = Engine.Current;
        Name = name;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        components.Add(Transform);
        // Registered last, so the engine receives an object that already has its name and
        // transform.
        engine.Register(this);
    }

    /// <summary>Makes an object under <paramref name="parent"/> with its local transform at rest.</summary>
    public GameObject(string name, Transform? parent, bool rectTransform = false) : this(name, rectTransform)
    {
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public string Tag
    {
        get => tag;
        // Null and empty both become "Untagged", so the stored tag is never null.
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Physics and ray-cast layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        // The active state is settled first, so components told of the hierarchy change already
        // read the new value.
        RefreshActive();
        NotifyHierarchyChanged();
    }

    private void NotifyHierarchyChanged()
    {
        // Indexing reads the count afresh on each pass, so a component appended by a callback is
        // notified too.
        for (int i = 0; i < components.Count; i++) components[i].OnHierarchyChangedInternal();
        foreach (var c in Transform.children) c.GameObject.NotifyHierarchyChanged();
    }

    private void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent is null || parent.GameObject.activeInHierarchy);
        // No change here means none below, because children depend on this object only through
        // this value. Under an inactive parent, for example, SetActive(false) changes activeSelf,
        // but the result was already false, so the engine hears nothing.
        if (now == activeInHierarchy) return;
        // Stored before the engine is told and before the children refresh, since they read this
        // field through their parent.
        activeInHierarchy = now;
        engine.OnActiveChanged(this, now);
        // The children as they are now (a callback may move some), in a pooled copy that allocates nothing.
        var children = Transform.children;
        int n = children.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        children.CopyTo(snapshot);
        try
        {
            // The rented array may be longer than n, so its Length must not be the bound. A child
            // moved meanwhile still gets the right state, as it looks up its current parent.
            for (int i = 0; i < n; i++) snapshot[i].GameObject.RefreshActive();
        }
        finally
        {
            // Cleared so that the shared pool does not keep these transforms reachable; only the
            // first n slots were filled.
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component class", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform", nameof(type));
        // Requirements are met first, recursively, so they precede the new component in the list.
        // One whose destruction has been requested does not count as present, and a fresh one is
        // added beside it.
        foreach (var req in RequiredBy(type))
        {
            bool present = false;
            foreach (var c in components)
                if (req.Required.IsInstanceOfType(c) && !c.IsDestroyRequested) { present = true; break; }
            if (!present) AddComponent(req.Required);
        }
        // The constructor of the component runs before GameObject is assigned, so it cannot rely
        // on its owner; OnAttachedInternal can.
        var component = (Component)Activator.CreateInstance(type)!;
        component.GameObject = this;
        components.Add(component);
        component.OnAttachedInternal();
        engine.OnComponentAdded(component);
        return component;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, RequireComponentAttribute[]> Required = new();
    /// <summary>
    /// The true argument includes attributes inherited from base classes. Holding the delegate in a
    /// field avoids creating one per lookup.
    /// </summary>
    private static readonly Func<Type, RequireComponentAttribute[]> ReadRequired =
        static t => [.. t.GetCustomAttributes<RequireComponentAttribute>(true)];

    /// <summary>The components a component class requires, read once per class (reading attributes allocates).</summary>
    private static RequireComponentAttribute[] RequiredBy(Type type) => Required.GetOrAdd(type, ReadRequired);

    /// <summary>Adds a component and sets its fields before it wakes, as a template would.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        // The scope closes only after configure returns, or when it throws, and also covers
        // required components added along the way.
        using (engine.Building())
        {
            var c = AddComponent<T>();
            configure(c);
            return c;
        }
    }

    /// <summary>
    /// T may be an interface. The first match in list order wins, and a component awaiting
    /// destruction is still found until it is actually destroyed.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    /// <summary>
    /// On false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into one
    /// list; a caller reusing a list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>This object first, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing beneath it can be
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips rather than stops: an inactive object can still have active ancestors.
            if (!includeInactive && !t.GameObject.activeInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- engine-wide helpers, in the style game code expects ----

    public static GameObject? Find(string name) => Engine.Current.FindObjectByName(name);

    public static GameObject? FindWithTag(string tag) => Engine.Current.FindObjectByTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroys the object (with its children) or the component at the end of this frame.</summary>
    public static void Destroy(EngineObject? target) => Engine.Current.Destroy(target, 0);

    /// <summary>Destroys after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(EngineObject? target, float delay) => Engine.Current.Destroy(target, delay);

    /// <summary>Destroys at once; for editor-like tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? target) => Engine.Current.DestroyNow(target);

    /// <summary>
    /// The mark goes on the root of the tree, so passing a child marks its topmost ancestor and not
    /// the child itself.
    /// </summary>
    public static void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.persistent = true;

    public static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    public static GameObject Instantiate(Prefab template, Transform? parent = null) => template.Instantiate(parent);

    public static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation) =>
        template.Instantiate(position, rotation, null);
}
