namespace Kovalamaca.Platform;

/// <summary>A part of a scene object. Look-ups forward to the object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject
    {
        get => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => gameObject = value;
    }

    internal bool IsAttached => gameObject is not null;

    public Transform Transform => GameObject.Transform;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public override string Name
    {
        get => gameObject?.Name ?? "";
        set => GameObject.Name = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called by the engine right after the component joined its object (before Awake).</summary>
    internal virtual void OnAttachedInternal() { }

    /// <summary>Called by the engine when the component leaves its object for good.</summary>
    internal virtual void OnDetachedInternal() { }

    /// <summary>Called when the object's active state in the hierarchy changes.</summary>
    internal virtual void OnActiveChangedInternal(bool active) { }

    /// <summary>Called when the object or one of its ancestors changed parent.</summary>
    internal virtual void OnHierarchyChangedInternal() { }
}
