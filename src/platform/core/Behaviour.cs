using System.Collections;
using System.Reflection;

namespace Kovalamaca.Platform;

/// <summary>
/// A component that can be switched on and off and that the engine calls: creation (Awake),
/// first frame (Start), each frame (Update), each physics step (FixedUpdate), contacts,
/// destruction and application quit. It also runs timed sequences and delayed calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal long sequence;
    internal readonly BehaviourTypeInfo typeInfo;

    protected Behaviour()
    {
        typeInfo = BehaviourTypeInfo.Of(GetType());
    }

    public int ExecutionOrder => typeInfo.Order;

    // The physics searches contacts only for objects with someone listening.
    internal override void OnAttachedInternal()
    {
        if (typeInfo.HasContacts) GameObject.engine.Physics.OnContactListenersChanged();
    }

    internal override void OnDetachedInternal()
    {
        if (typeInfo.HasContacts) GameObject.engine.Physics.OnContactListenersChanged();
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached) Engine.Current.OnBehaviourStateChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && IsAttached && GameObject.ActiveInHierarchy && !IsDestroyed;

    // ---- life cycle, overridden by game classes ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    // The engine and its services call the life cycle through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence; its first step runs now, inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Scheduler.Start(this, routine);

    /// <summary>Starts the sequence returned by the parameterless method of that name.</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = typeInfo.FindMethod(methodName);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Warn($"{GetType().Name} has no timed sequence named '{methodName}'");
            return null;
        }
        var routine = (IEnumerator?)m.Invoke(this, null);
        return routine is null ? null : StartCoroutine(routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) Scheduler.Stop(coroutine);
    }

    public void StopCoroutine(string methodName) => Engine.Current.Scheduler.StopByName(this, methodName);

    public void StopAllCoroutines() => Engine.Current.Scheduler.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls the parameterless method of that name after <paramref name="delay"/> seconds;
    /// a delay of 0 or less runs at the next processing of delayed calls.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = typeInfo.FindMethod(methodName);
        if (m is null)
        {
            Log.Warn($"{GetType().Name} has no method named '{methodName}' to call later");
            return;
        }
        Engine.Current.Scheduler.Invoke(this, m, delay);
    }

    public bool IsInvoking(string methodName) => Engine.Current.Scheduler.IsInvoking(this, methodName);

    public void CancelInvoke() => Engine.Current.Scheduler.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => Engine.Current.Scheduler.CancelInvokes(this, methodName);
}

/// <summary>What the engine needs to know of a behaviour class, looked up once per class.</summary>
internal sealed class BehaviourTypeInfo
{
    // Shared by every engine of the process: tests run engines on several threads at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, MethodInfo?> methods = new(StringComparer.Ordinal);
    private readonly Type type;

    public int Order { get; }
    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasContacts { get; }
    public bool IsGameClass { get; }
    public bool RunsWhilePaused { get; }

    private BehaviourTypeInfo(Type t)
    {
        type = t;
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        HasUpdate = Overrides(t, "Update");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
        HasContacts = Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay")
            || Overrides(t, "OnTriggerExit") || Overrides(t, "OnCollisionEnter");
        RunsWhilePaused = t.GetCustomAttribute<RunWhilePausedAttribute>(true) is not null;
        IsGameClass = t.Assembly != typeof(Behaviour).Assembly || t.GetCustomAttribute<TracedAttribute>() is not null;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    public static BehaviourTypeInfo Of(Type t)
    {
        if (!Cache.TryGetValue(t, out var info)) info = Cache.GetOrAdd(t, new BehaviourTypeInfo(t));
        return info;
    }

    public MethodInfo? FindMethod(string name)
    {
        if (!methods.TryGetValue(name, out var m))
        {
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            methods.TryAdd(name, m);
        }
        return m;
    }
}
