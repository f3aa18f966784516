/*
 * Keeps the components, active flag and scene membership of one node, while the parent and child
 * links live in its Transform. Whether a node is live is worked out on demand from its own flag,
 * its ancestors and its scene; SetActive and Reparent compare that answer before and after a
 * change and tell the runtime only when it flipped. A new node without a parent becomes either a
 * scene root or a template in no scene, depending on TemplateBuildDepth. Instantiate builds its
 * copy with the root inactive, places it, and activates it last, so waking components see their
 * final position.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a transform and components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    /// <summary>
    /// The version rises with each change to the list. The contact version starts at -1, which
    /// matches no real version, so the first read computes the mask.
    /// </summary>
    private int _componentsVersion, _contactVersion = -1;
    private ComponentCallbacks _contactCallbacks;
    private bool _activeSelf = true;
    private string _name;

    /// <summary>Creates an object at the root of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        _name = name;
        Transform = new Transform(this);
        var rt = Runtime.Current;
        // A parent takes precedence over the template depth: the child takes over its scene and
        // template state and does not enter the scene's root list.
        if (parent is not null)
        {
            Scene = parent.SceneObject.Scene;
            IsTemplate = parent.SceneObject.IsTemplate;
            Transform.AttachTo(parent);
        }
        else if (rt.TemplateBuildDepth > 0)
        {
            IsTemplate = true;
        }
        else
        {
            // While a scene is being built this is that scene, otherwise the active one.
            Scene = rt.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
    }

    public override string Name { get => _name; set => _name = value ?? ""; }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31, used by physics masks and cameras.</summary>
    public int Layer { get; set; }

    /// <summary>The scene this object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Templates are never active in the hierarchy: they only exist to be cloned.</summary>
    public bool IsTemplate { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || IsTemplate) return false;
            // One inactive ancestor is enough: with A on, B off below it and C on below B, C is
            // not active. A suspended scene also counts as inactive, which holds back waking until
            // its build ends.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return Scene is not null && !Scene.IsSuspended;
        }
    }

    public SceneObject Root => Transform.Root.SceneObject;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Under an inactive parent, or in a template, both answers are false, so only the flag is
        // stored and no callback runs. The flag must change before the runtime is told, because
        // its collecting walk reads ActiveSelf.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.Current.HierarchyActivationChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches a component built by the caller (so it can be configured first).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.SceneObject = this;
        _components.Add(component);
        _componentsVersion++;
        // The component is already listed, so its Awake can find it through GetComponent. On an
        // inactive object nothing runs yet; the runtime wakes the component when the object
        // becomes active.
        if (ActiveInHierarchy) Runtime.Current.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Runs no callbacks; the runtime calls it after OnDisable and OnDestroy are done.
    /// </summary>
    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        _componentsVersion++;
    }

    /// <summary>
    /// Neither sets the component's SceneObject nor wakes it, so both are left to the caller.
    /// </summary>
    internal void AddComponentRaw(Component c)
    {
        _components.Add(c);
        _componentsVersion++;
    }

    /// <summary>The contact callbacks some component here overrides (enabled or not), kept until the components change.</summary>
    internal ComponentCallbacks ContactCallbacks
    {
        get
        {
            // Recomputed only after a component was added or removed, so repeated reads cost one
            // comparison. A destroyed component still counts until it leaves the list.
            if (_contactVersion != _componentsVersion)
            {
                var mask = ComponentCallbacks.None;
                for (int i = 0; i < _components.Count; i++) mask |= ComponentCallbackTypes.Of(_components[i].GetType()) & ComponentCallbacks.Contacts;
                _contactCallbacks = mask;
                _contactVersion = _componentsVersion;
            }
            return _contactCallbacks;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        // Goes in the order components were added. Destroyed ones stay listed until the
        // end-of-frame pass, so they are skipped here; disabled ones are returned.
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // On failure the out value is null despite its non-null type, so callers must test the
        // result first.
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are never active in the hierarchy, so they are let through here; otherwise a
        // template could not be searched without includeInactive.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tests each node's own flag on the way down and does not consult ancestors above the
        // starting node. Starting from scene roots, as the runtime's search does, there are none.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        foreach (var child in Transform.ChildList)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and ignores active flags on the way up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Pre-order walk of this object and everything below it.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // Copies the child list at each level, so a caller may move or detach children during the
        // walk. The walk is lazy: a level is read only when it is reached.
        foreach (var child in Transform.ChildList.ToArray())
            foreach (var d in child.SceneObject.SelfAndDescendants())
                yield return d;
    }

    internal void Reparent(Transform? parent)
    {
        // Read before any link changes, since a move under an inactive parent, or out from under
        // one, switches the whole subtree.
        bool wasActive = ActiveInHierarchy;
        if (Transform.Parent is null) Scene?.RemoveRoot(this);
        if (parent is null)
        {
            Transform.AttachTo(null);
            // A detached template stays outside any scene; giving it one would list it among the
            // scene's roots.
            if (IsTemplate && Scene is null) { }
            else
            {
                // An object that already has a scene stays in it and becomes one of its roots.
                Scene ??= Runtime.Current.Scenes.SceneForNewObjects;
                Scene.AddRoot(this);
            }
        }
        else
        {
            Transform.AttachTo(parent);
            SetSceneRecursive(parent.SceneObject.Scene, parent.SceneObject.IsTemplate);
        }
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.Current.HierarchyActivationChanged(this, isActive);
    }

    /// <summary>
    /// Updates the whole subtree but neither touches root lists nor sends activation callbacks; the
    /// callers do that themselves.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene, bool template)
    {
        Scene = scene;
        IsTemplate = template;
        foreach (var child in Transform.ChildList) child.SceneObject.SetSceneRecursive(scene, template);
    }

    /// <summary>
    /// Gives 0 without a scene, and -1 for an object that has a scene but is not one of its roots.
    /// </summary>
    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;
    internal void SetRootIndex(int index) => Scene?.SetRootIndex(this, index);

    // --- Instantiation -------------------------------------------------------

    public static SceneObject Instantiate(SceneObject original) => Instantiate(original, null, null, null, true);

    public static SceneObject Instantiate(SceneObject original, Transform? parent) => Instantiate(original, parent, null, null, true);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(original, parent, position, rotation, true);

    /// <summary>
    /// Deep-clones <paramref name="original"/> under <paramref name="parent"/>. Position and rotation are world values.
    /// With <paramref name="active"/> false the clone's root starts inactive, so nothing in it wakes yet.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool active)
    {
        if (original is null || original.IsDestroyed) throw new ArgumentNullException(nameof(original), "Cannot instantiate a missing object.");
        var rt = Runtime.Current;
        var clone = Cloner.CloneTree(original, rt.TemplateBuildDepth > 0);
        clone.Name = original.Name + "(Clone)";
        bool wantActive = active && original._activeSelf;
        // Keeps the copy inactive while it is attached and positioned, so no Awake runs on a
        // half-placed object. The original's own flag was read just above, so a copy of an
        // inactive object stays inactive.
        clone._activeSelf = false;
        if (parent is not null)
        {
            clone.Transform.AttachTo(parent);
            clone.SetSceneRecursive(parent.SceneObject.Scene, parent.SceneObject.IsTemplate);
        }
        else if (rt.TemplateBuildDepth > 0)
        {
            clone.SetSceneRecursive(null, true);
        }
        else
        {
            clone.SetSceneRecursive(rt.Scenes.SceneForNewObjects, false);
            clone.Scene!.AddRoot(clone);
        }
        // Set after attaching, because a world position translates to different local values under
        // different parents.
        if (position.HasValue) clone.Transform.Position = position.Value;
        if (rotation.HasValue) clone.Transform.Rotation = rotation.Value;
        // Wakes the copy only if its parents and scene are active too; otherwise just the flag is
        // stored.
        if (wantActive) clone.SetActive(true);
        return clone;
    }

    internal static T InstantiateComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool active) where T : Component
    {
        var src = original.SceneObject;
        // Finds the copy's component by position, which relies on CloneTree keeping the component
        // order. Components added during Awake go to the end and do not disturb the index.
        int index = src._components.IndexOf(original);
        var clone = Instantiate(src, parent, position, rotation, active);
        return (T)clone._components[index];
    }

    /// <summary>
    /// A copy of a template that is itself a template: detached, in no scene, never awake. Touches no live object, so
    /// it may run on a worker (a warm-up walking the copy's code and its component types' reflection once).
    /// </summary>
    public static SceneObject CloneTemplate(SceneObject template)
    {
        if (template is null || !template.IsTemplate) throw new ArgumentException("Only a template can be copied as a template.", nameof(template));
        var rt = Runtime.Current;
        // Raising the depth makes Instantiate produce a template on this thread. It is a count so
        // that nested builds work, and the finally restores it after an exception. The closing
        // SetActive stores only the flag, since a template is never active in the hierarchy.
        rt.TemplateBuildDepth++;
        try { return Instantiate(template, null, null, null, true); }
        finally { rt.TemplateBuildDepth--; }
    }

    /// <summary>A detached, inactive object tree used as a template (see <see cref="Resources"/>).</summary>
    public static SceneObject CreateTemplate(string name)
    {
        var rt = Runtime.Current;
        rt.TemplateBuildDepth++;
        // The depth covers only the creation of this root. Children added later become templates
        // through their parent, not through the depth.
        try { return new SceneObject(name); }
        finally { rt.TemplateBuildDepth--; }
    }

    /// <summary>
    /// Stores the flag without telling the runtime, so no component is woken or disabled by it; on
    /// a live object the caller would have to handle that.
    /// </summary>
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;
}
