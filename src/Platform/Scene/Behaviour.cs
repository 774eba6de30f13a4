using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace OrbLegion.Platform;

/// <summary>
/// A component with an enabled flag and the engine's hooks. Override only the hooks you need:
/// the loop calls a per-frame hook only on types that override it.
/// </summary>
// The loop finds the hooks a type overrides, and a delayed call its method, by name: a trimmed
// build keeps every behaviour's methods, and its base types', for that.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal readonly int[] Slots = [-1, -1, -1, -1];
    internal List<Routine>? OwnedRoutines;
    internal List<DelayedCall>? OwnedCalls;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledNotified;
    internal bool AwaitingBatch;
    internal bool BeingDestroyed;
    internal Hooks Overrides;

    /// <summary>An enabled behaviour on an active object receives its per-frame and physics hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsAttached)
            {
                Scene.Refresh(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and created.</summary>
    public bool IsActiveAndEnabled => EnabledNotified;

    // Host services, reached through the scene the behaviour belongs to: the per-frame
    // essentials directly, the rest as Host.Get<IPreferenceStore>() and the like.
    protected Clock Time => Scene.Time;
    protected Input Input => Scene.Input;
    protected DebugLog Log => Scene.Log;
    protected GameRandom Random => Scene.Random;
    protected HostServices Host => Scene.Host;

    /// <summary>Once, when the behaviour's object is first active in the hierarchy.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Once, before the behaviour's first physics step or frame.</summary>
    protected virtual void OnStarted() { }

    protected virtual void OnFrame() { }

    /// <summary>Every frame, after every <see cref="OnFrame"/>.</summary>
    protected virtual void OnLateFrame() { }

    protected virtual void OnPhysicsStep() { }

    /// <summary>Each time the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Each time it stops being enabled and active, destruction included.</summary>
    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    /// <summary>Another collider started touching a trigger this object takes part in.</summary>
    protected virtual void OnTriggerEntered(Collider other) { }

    /// <summary>Every physics step while such a contact lasts.</summary>
    protected virtual void OnTriggerStaying(Collider other) { }

    /// <summary>Debug drawing, shown only when debug drawing is on.</summary>
    protected virtual void OnDebugDraw(DebugDraw draw) { }

    internal void RunCreated() => OnCreated();
    internal void RunStarted() => OnStarted();
    internal void RunFrame() => OnFrame();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunDebugDraw(DebugDraw draw) => OnDebugDraw(draw);

    // Contacts come from the physics step alone: game code cannot fake one.

    /// <summary>Delivers a trigger hook, guarded like every other hook; physics calls this.</summary>
    internal void SendTriggerEntered(Collider other)
    {
        if ((Overrides & Hooks.TriggerEntered) != 0)
        {
            try
            {
                OnTriggerEntered(other);
            }
            catch (Exception e)
            {
                Scene.ReportFailure(this, nameof(OnTriggerEntered), e);
            }
        }
    }

    internal void SendTriggerStaying(Collider other)
    {
        if ((Overrides & Hooks.TriggerStaying) != 0)
        {
            try
            {
                OnTriggerStaying(other);
            }
            catch (Exception e)
            {
                Scene.ReportFailure(this, nameof(OnTriggerStaying), e);
            }
        }
    }

    /// <summary>Starts a routine owned by this behaviour; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            Scene.Routines.Stop(routine);
        }
    }

    /// <summary>
    /// Calls this behaviour's parameterless method <paramref name="methodName"/> after
    /// <paramref name="seconds"/> of game time, even if the behaviour is disabled by then.
    /// </summary>
    public void Invoke(string methodName, float seconds) => Scene.Routines.Invoke(this, methodName, seconds);

    public void CancelInvoke(string methodName) => Scene.Routines.CancelCalls(this, methodName);

    public bool IsInvoking(string methodName) => Scene.Routines.IsInvoking(this, methodName);

    // Shortcuts to the scene, as game code reads them.
    public GameObject Instantiate(Template template, Transform? parent = null) => Scene.Instantiate(template, parent);

    public GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public static void Destroy(GameObject? gameObject) => gameObject?.Scene.Destroy(gameObject);

    public T? FindFirst<T>() where T : class => Scene.FindFirst<T>();
}
