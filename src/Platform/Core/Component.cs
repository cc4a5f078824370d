namespace Platform.Core;

/// <summary>Behaviour attached to a scene object; the engine calls its callbacks over the object's life.</summary>
/// <remarks>
/// Order within a frame: pending creations get <see cref="OnCreate"/> then <see cref="OnEnable"/>, then every
/// active and enabled component gets <see cref="OnFrame"/>, then <see cref="OnLateFrame"/>. A component added
/// during a frame is created at the start of the next one, so the code that added it can set its fields first.
/// </remarks>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The transform of the object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Whether the component takes part in frames; switching calls <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (SceneObject != null)
            {
                SceneObject.Engine.World.Refresh(this);
            }
        }
    }

    /// <summary>True while the component is created, enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Notified;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>Position in the frame order: lower runs first, equal values run in creation order.</summary>
    public virtual int ExecutionOrder => 0;

    internal long Sequence { get; private set; }

    internal int Order { get; private set; }

    internal ComponentCallbacks Callbacks { get; private set; }

    internal bool Created { get; set; }

    /// <summary>The engine has announced this component as enabled (OnEnable called, OnDisable not yet).</summary>
    internal bool Notified { get; set; }

    internal bool DestroyRequested { get; set; }

    internal bool Destroyed { get; set; }

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (SceneObject != null)
        {
            SceneObject.Engine.World.RequestDestroy(this);
        }
    }

    internal void CallCreate() => OnCreate();

    internal void CallEnable() => OnEnable();

    internal void CallDisable() => OnDisable();

    internal void CallFrame() => OnFrame();

    internal void CallLateFrame() => OnLateFrame();

    internal void CallAppPause(bool paused) => OnAppPause(paused);

    internal void CallDestroy() => OnDestroy();

    internal void Attach(SceneObject owner, long sequence)
    {
        SceneObject = owner;
        Sequence = sequence;
        Order = ExecutionOrder;
        Callbacks = ComponentCallbacksCache.Of(GetType());
    }

    /// <summary>Called once, at the start of the first frame in which the object is active.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Called when the component becomes active and enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called when the component stops being active and enabled, and before it is destroyed.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called every frame while active and enabled.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Called every frame after every <see cref="OnFrame"/>, while active and enabled.</summary>
    protected virtual void OnLateFrame()
    {
    }

    /// <summary>Called when the application is sent to the background (true) and comes back (false).</summary>
    protected virtual void OnAppPause(bool paused)
    {
    }

    /// <summary>Called once when the component is destroyed, if it was created.</summary>
    protected virtual void OnDestroy()
    {
    }
}
