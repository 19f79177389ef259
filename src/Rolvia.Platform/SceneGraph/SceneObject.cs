/*
 * Ties a transform and a list of components together and reports each structural change to the
 * engine. Creation, activation, adding components and destruction all end in an engine call, while
 * component lookups are answered here by walking the component list and the transform hierarchy.
 * The hierarchy itself lives in Transform, which calls back through OnParentChanged so that scene,
 * root status and activity follow a new parent. An object is either a root, adopted by the engine,
 * or takes its scene from its parent.
 */
using System.Numerics;

namespace Rolvia.Platform.SceneGraph;

/// <summary>
/// A named, tagged node of a scene with a transform and components. Creating one puts it into the
/// engine's active scene as a root object (or under <c>parent</c>).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new(2);
    /// <summary>
    /// The object's own switch; activeInHierarchy also needs the parent's to be true, so an object
    /// can be switched on and still be inactive.
    /// </summary>
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;
    internal bool survivesLoads;
    /// <summary>
    /// Index in the owning scene's root list, or -1 while the object is in none.
    /// </summary>
    internal int rootSlot = -1;

    public SceneObject(string name = "Object", Transform? parent = null) : this(Engine.Current, name, parent) { }

    public SceneObject(Engine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
        if (parent != null)
        {
            // SetParent calls OnParentChanged before this constructor ends, so engine, transform,
            // id and scene are set first. Passing false keeps the default local values, which puts
            // the new object at its parent's origin.
            scene = parent.SceneObject.scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            engine.AdoptRoot(this);
        }
        // Must be settled before the engine hears of the object; a new object under an inactive
        // parent starts inactive.
        activeInHierarchy = activeSelf && (parent == null || parent.SceneObject.activeInHierarchy);
        engine.OnObjectCreated(this);
    }

    public Engine Engine { get; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene => scene;
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object is not destroyed (use instead of a null check on long-held references).</summary>
    public static bool IsAlive(SceneObject? o) => o != null && !o.IsDestroyed;

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Goes false as soon as the object is marked destroyed, whatever the stored flag still says.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>
    /// A live view of the list, not a copy; it can hold components already flagged destroyed but
    /// not yet removed.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        Engine.RefreshActivation(this);
    }

    /// <summary>Adds a new component; outside a construction batch it wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component created by the caller (so its fields can be set before it wakes).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // A component belongs to one object, because its name, transform and lookups go through
        // this link.
        if (component.SceneObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'");
        // The link and the list entry come before the engine call, since a component may wake
        // inside it and use both.
        component.SceneObject = this;
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order of adding. T may be an interface or a base class,
        // and components flagged destroyed are passed over.
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // On a false result the out value is null in spite of its non-null type, so check the
        // result first.
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, not just for itself. Otherwise
        // the order is depth first: this object, then each child's full subtree.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Same order and pruning as GetComponentInChildren, with one list shared by the whole
        // recursion so that no level allocates its own.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over a parent's; unlike the child
        // searches it ignores activity.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent != null)
        {
            // Release comes first, while scene still names the scene this object was a root of.
            // Surviving scene loads is then dropped, as the object now follows its parent's scene.
            Engine.ReleaseRoot(this);
            scene = parent.SceneObject.scene;
            survivesLoads = false;
        }
        else if (!IsDestroyed)
        {
            // A destroyed object that loses its parent must not come back as a root.
            Engine.AdoptRoot(this);
        }
        // The new parent may differ in activity from the old one, so the effective state is worked
        // out again even if activeSelf did not change.
        Engine.RefreshActivation(this);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(s);
    }

    /// <summary>
    /// A root counts as having an active parent, which leaves its own switch to decide.
    /// </summary>
    internal bool ParentActiveInHierarchy => Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy;

    // --- Static helpers in the engine's usual vocabulary -----------------------------------------

    /// <summary>Finds an active object by name, or by a path of names ("BallController/BallSwitcher").</summary>
    public static SceneObject? Find(string nameOrPath) => Engine.Current.Find(nameOrPath);
    public static SceneObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static SceneObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);
    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>();

    /// <summary>Destroys at the end of the current frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f) { if (obj != null) obj.Engine.Destroy(obj, delay); }
    /// <summary>
    /// Null is ignored, but the component must already be attached, because the engine is reached
    /// through its object.
    /// </summary>
    public static void Destroy(Component? component) { if (component != null) component.SceneObject.Engine.DestroyComponent(component); }
    public static void DestroyImmediate(SceneObject? obj) { if (obj != null) obj.Engine.DestroyImmediate(obj); }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Engine.MarkSurvivor(obj);

    public static SceneObject Instantiate(Template template) => template.Instantiate();
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public override string ToString() => $"SceneObject({Name})";
}
