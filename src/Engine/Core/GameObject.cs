namespace TumbleCrate.Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a transform, components and children.
/// An object made with the constructor is loose: a template (or a scene part under construction) that is
/// never updated, drawn or simulated. It enters a world through <see cref="GameEngine.Spawn"/> or as a copy
/// through <see cref="GameEngine.Instantiate"/>.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyMarked;
    internal bool destroyed;

    /// <summary>
    /// On the root of a copy made by <see cref="GameEngine.InstantiateRecyclable"/>: its template and its objects in
    /// copy order, which a later copy of that template may be made into once this one is torn down.
    /// </summary>
    internal GameObject? recycleTemplate;
    internal CopyParts? copyParts;
    /// <summary>The frame in which a recyclable copy was torn down.</summary>
    internal long freedInFrame;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>The world this object lives in; null for loose objects (templates).</summary>
    public GameEngine? Engine { get; internal set; }

    /// <summary>The clock this object and the children without one of their own run on; null for the frame time.</summary>
    public Clock? Clock { get; set; }

    /// <summary>The clock in effect: this object's, else the nearest parent's; null for the frame time.</summary>
    public Clock? RunningClock
    {
        get
        {
            for (var o = this; o is not null; o = o.Transform.Parent?.GameObject)
                if (o.Clock is { } clock) return clock;
            return null;
        }
    }

    /// <summary>Whether this object's clock stands still now.</summary>
    internal bool ClockStopped => RunningClock?.IsStopped == true;

    /// <summary>Kept across scene loads (only meaningful on root objects).</summary>
    public bool SurvivesSceneLoad { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents, and living in a world.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once the object has been removed at the end of the frame in which it was destroyed.</summary>
    public bool IsDestroyed => destroyed;

    public bool IsTemplate => Engine is null;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        Engine?.Lifecycle.Refresh(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.owner is not null) throw new InvalidOperationException("Component is already attached.");
        component.owner = this;
        components.Add(component);
        Engine?.Lifecycle.Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyMarked) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyMarked) results.Add(t);
        foreach (var child in Transform.children) child.GameObject.GetComponentsInChildren(results);
    }

    /// <summary>Sets this object, new or torn down, up as a loose copy of <paramref name="template"/> (its components aside).</summary>
    internal void BecomeCopyOf(GameObject template)
    {
        Name = template.Name;
        Tag = template.Tag;
        Clock = template.Clock;
        SurvivesSceneLoad = false;
        Engine = null;
        activeSelf = template.activeSelf;
        activeInHierarchy = false;
        destroyMarked = false;
        destroyed = false;
        recycleTemplate = null;
        copyParts = null;
        Transform.BecomeCopyOf(template.Transform);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public override string ToString() => Name;
}
