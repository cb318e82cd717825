namespace Pemberloo.Engine;

/// <summary>A part of a game object.</summary>
public abstract class Component : Object
{
    [NotCopied] internal GameObject? owner;
    /// <summary>Registered with its engine module (a live list, the physics world): on a world object, never on a template.</summary>
    [NotCopied] internal bool attached;

    public GameObject gameObject
    {
        get => owner ?? throw new InvalidOperationException($"Component {GetType().Name} has no game object.");
        internal set => owner = value;
    }

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? base.name;
        set
        {
            if (owner is not null) owner.name = value;
            else base.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Called once the component is on an object in the world (engine modules register it here); a template's components wait until it or its copy enters the world.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when an attached component or its object is destroyed, or its object becomes a template.</summary>
    internal virtual void OnDetached() { }

    /// <summary>Called when its object becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}
