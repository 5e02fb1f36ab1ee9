using System.Collections;
using Kelvaris.Engine.Tasks;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Runtime;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the lifecycle methods in the order ENGINE.md gives:
/// wake, enable, start, update, late update, disable, destroy; plus the pause and quit notices.
/// An exception thrown by one of them is logged with the object's name and does not stop the frame.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public EngineRuntime Runtime => SceneObject.Runtime;

    public FrameClock Clock => Runtime.Clock;

    /// <summary>Stable for the whole run, unique among the runtime's objects and components.</summary>
    public int InstanceId { get; private set; }

    /// <summary>False from the moment the component or its object is destroyed.</summary>
    public bool IsAlive { get; private set; }

    /// <summary>The component's own switch; it runs only while enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            RefreshEnabled();
        }
    }

    /// <summary>Whether the enable notice was delivered and no disable notice since: the component takes part in frames.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    internal bool IsWoken { get; private set; }

    internal bool IsStarted { get; private set; }

    internal bool IsRemoved { get; private set; }

    /// <summary>The <see cref="LateUpdateOrder"/> as it was read when the component was added.</summary>
    internal int LateOrderKey { get; set; }

    /// <summary>Starts a per-frame task owned by this component. Its first step runs before this call returns.</summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Tasks.Start(this, routine);
    }

    /// <summary>Ends every task this component owns.</summary>
    public void StopAllTasks() => Runtime.Tasks.StopAll(this);

    /// <summary>Destroys this component only: dead at once, removed at the end of the frame.</summary>
    public void Destroy()
    {
        if (!IsAlive)
            return;
        IsAlive = false;
        Runtime.QueueRemoval(this);
    }

    /// <summary>First call, once, when the object is first active in the hierarchy (at once when added to an active object).</summary>
    protected virtual void OnWake()
    {
    }

    /// <summary>The component begins taking part in frames.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, at the first update stage in which the component is enabled, before its first update.</summary>
    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    /// <summary>
    /// Where this kind of component runs its late update (<see cref="Kelvaris.Engine.Runtime.LateUpdateOrder"/>): lower first, equal
    /// orders in the order the components were added. Read when the component is added.
    /// </summary>
    public virtual int LateUpdateOrder => Kelvaris.Engine.Runtime.LateUpdateOrder.Default;

    /// <summary>After every update and every task of the frame, in <see cref="LateUpdateOrder"/>.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>The component stops taking part in frames (disabled, object deactivated, or destroyed).</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Last call, when a woken component is removed at the end of the frame.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected virtual void OnPause(bool paused)
    {
    }

    /// <summary>The application is about to quit.</summary>
    protected virtual void OnQuit()
    {
    }

    internal void Attach(SceneObject owner, int instanceId)
    {
        _owner = owner;
        InstanceId = instanceId;
        IsAlive = true;
    }

    internal void MarkDeadWithObject() => IsAlive = false;

    /// <summary>Delivers the wake and enable notices that the object's current state calls for.</summary>
    internal void RefreshEnabled()
    {
        if (_owner is null)
            return;
        if (!IsWoken && IsAlive && _owner.ActiveInHierarchy)
        {
            IsWoken = true;
            Invoke(Notice.Wake);
        }

        var shouldRun = IsWoken && IsAlive && _enabled && _owner.ActiveInHierarchy;
        if (shouldRun == IsActiveAndEnabled)
            return;
        IsActiveAndEnabled = shouldRun;
        if (shouldRun)
            Invoke(Notice.Enable);
        else
            Invoke(Notice.Disable);
    }

    internal bool CanRunFrame => IsAlive && IsActiveAndEnabled;

    internal void RunStart()
    {
        IsStarted = true;
        Invoke(Notice.Start);
    }

    internal void RunUpdate() => Invoke(Notice.Update);

    internal void RunLateUpdate() => Invoke(Notice.LateUpdate);

    internal void RunPause(bool paused) => Invoke(paused ? Notice.Pause : Notice.Resume);

    internal void RunQuit() => Invoke(Notice.Quit);

    /// <summary>End-of-frame removal: the disable notice if it was running, then the destroy notice if it woke.</summary>
    internal void RunRemoval()
    {
        IsRemoved = true;
        IsAlive = false;
        if (IsActiveAndEnabled)
        {
            IsActiveAndEnabled = false;
            Invoke(Notice.Disable);
        }

        if (IsWoken)
            Invoke(Notice.Destroy);
    }

    internal string Describe() => $"{GetType().Name} on '{_owner?.Name}'";

    private void Invoke(Notice notice)
    {
        try
        {
            switch (notice)
            {
                case Notice.Wake: OnWake(); break;
                case Notice.Enable: OnEnable(); break;
                case Notice.Start: OnStart(); break;
                case Notice.Update: OnUpdate(); break;
                case Notice.LateUpdate: OnLateUpdate(); break;
                case Notice.Disable: OnDisable(); break;
                case Notice.Destroy: OnDestroy(); break;
                case Notice.Pause: OnPause(true); break;
                case Notice.Resume: OnPause(false); break;
                case Notice.Quit: OnQuit(); break;
            }
        }
        catch (Exception ex)
        {
            Runtime.Logger.Error($"{notice} of {Describe()} failed: {ex}");
        }
    }

    private enum Notice
    {
        Wake,
        Enable,
        Start,
        Update,
        LateUpdate,
        Disable,
        Destroy,
        Pause,
        Resume,
        Quit,
    }
}
