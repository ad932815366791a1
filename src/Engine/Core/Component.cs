namespace Spellstroke.Engine.Core;

/// <summary>
/// Something attached to a scene object. Plain components have no moments; behaviours do.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            if (_isDestroyed == value) return;
            _isDestroyed = value;
            if (IsBehaviour) World.OnBehaviourDestroyed(System.Runtime.CompilerServices.Unsafe.As<Behaviour>(this));
        }
    }

    private bool _isDestroyed;

    /// <summary>Set by <see cref="Core.Behaviour"/>: the switch walk tells behaviours apart without a type test.</summary>
    internal bool IsBehaviour;

    /// <summary>True while the component is attached and not destroyed.</summary>
    public bool IsAlive => _gameObject != null && !IsDestroyed;

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public override string ToString() => _gameObject == null ? GetType().Name : $"{GameObject.Name} ({GetType().Name})";

    /// <summary>Called when the component joins its object, before any moment (sets defaults that need the object).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component is removed for good (after destroy moments).</summary>
    protected internal virtual void OnDetached() { }
}
