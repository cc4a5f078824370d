namespace Platform.Core;

/// <summary>An object of the scene: a name, an active flag, a render layer, a transform with children, and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private int layer;

    /// <summary>Creates an active object at the root of the scene, or under <paramref name="parent"/> with a local identity pose.</summary>
    public SceneObject(string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Engine = Engine.Require();
        Name = name;
        Transform = new Transform(this);
        Engine.World.AddRoot(this);
        if (parent != null)
        {
            Transform.SetParent(parent, keepWorldPose: false);
        }
    }

    /// <summary>The object's name, used to find it.</summary>
    public string Name { get; set; }

    /// <summary>Position, rotation, scale and the place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject.ActiveSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Render layer, 0 to 31; cameras draw the layers of their culling mask.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A render layer is between 0 and 31.");
            }

            layer = value;
        }
    }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal Engine Engine { get; }

    internal List<Component> Components => components;

    internal bool DestroyRequested { get; set; }

    /// <summary>Kept across scene loads (meaningful for root objects).</summary>
    internal bool Kept { get; set; }

    /// <summary>Finds the first object with this name, searching root objects in order and each depth-first.</summary>
    public static SceneObject? Find(string name, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var root in Engine.Require().World.Roots)
        {
            var found = FindIn(root, name, includeInactive, includeSelf: true);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds the first component of the given kind on any object of the scene.</summary>
    public static T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in Engine.Require().World.Roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Switches the object on or off; components below it get <c>OnEnable</c> or <c>OnDisable</c> at once.</summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active)
        {
            return;
        }

        ActiveSelf = active;
        Engine.World.RefreshTree(this);
    }

    /// <summary>Adds a component; it is created at the start of the next frame in which the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Can't add a component to the destroyed object '" + Name + "'.");
        }

        var component = new T();
        Engine.World.Register(this, component);
        return component;
    }

    /// <summary>The first component of the given kind on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.Destroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Finds the first component of the given kind on this object.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of the given kind on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var component in components)
        {
            if (component is T match && !component.Destroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of the given kind on this object or below it (depth-first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        return FirstInTree<T>(this, includeInactive);
    }

    /// <summary>Adds every component of the given kind on this object and below it (depth-first) to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        CollectInTree(this, results, includeInactive);
    }

    /// <summary>Finds the first object with this name below this one (depth-first, inactive ones included).</summary>
    public SceneObject? FindInChildren(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return FindIn(this, name, includeInactive: true, includeSelf: false);
    }

    /// <summary>Destroys the object and everything below it at the end of the frame, or once this many game seconds have passed.</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (delaySeconds > 0f)
        {
            Engine.World.RequestDestroy(this, delaySeconds);
        }
        else
        {
            Engine.World.RequestDestroy(this);
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    private static SceneObject? FindIn(SceneObject obj, string name, bool includeInactive, bool includeSelf)
    {
        if (!includeInactive && !obj.ActiveSelf)
        {
            return null;
        }

        if (includeSelf && !obj.IsDestroyed && string.Equals(obj.Name, name, StringComparison.Ordinal))
        {
            return obj;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i).SceneObject, name, includeInactive, includeSelf: true);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FirstInTree<T>(SceneObject obj, bool includeInactive)
        where T : class
    {
        var own = obj.GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!includeInactive && !child.ActiveSelf)
            {
                continue;
            }

            var found = FirstInTree<T>(child, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectInTree<T>(SceneObject obj, List<T> results, bool includeInactive)
        where T : class
    {
        obj.GetComponents(results);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (includeInactive || child.ActiveSelf)
            {
                CollectInTree(child, results, includeInactive);
            }
        }
    }
}
