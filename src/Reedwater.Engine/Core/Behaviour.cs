using System.Collections;
using Reedwater.Engine.Physics;

namespace Reedwater.Engine.Core;

/// <summary>
/// Game code attached to a scene object. The engine calls its moments: creation, before the first frame
/// tick, every frame tick, every physics step, trigger and collision events, the GUI pass and destroyed.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Lower runs earlier, for creation and first-frame calls and for ticks.</summary>
    public virtual int ExecutionOrder => ExecutionOrderAttribute.Of(GetType());

    /// <summary>The execution order taken once when the behaviour was attached, so the engine's sorted lists stay sorted.</summary>
    internal int Order { get; set; }

    /// <summary>Attached to an object and known to the scheduler, until removed.</summary>
    internal bool Registered { get; set; }

    /// <summary>Which ticks this behaviour's class overrides; the engine calls only those.</summary>
    internal Moments Ticks { get; set; } = Moments.All;

    [Flags]
    internal enum Moments
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        OnGUI = 4,
        All = FixedUpdate | Update | OnGUI,
    }

    private static readonly Dictionary<Type, Moments> TickCache = new();
    private static readonly Dictionary<Type, bool> StayCache = new();
    private static readonly Dictionary<Type, bool> CollisionCache = new();
    private int _hearsStay = -1;
    private int _hearsCollision = -1;

    /// <summary>Whether this behaviour's class overrides the collision-begin call.</summary>
    internal bool HearsCollision
    {
        get
        {
            if (_hearsCollision < 0)
            {
                _hearsCollision = Hears(CollisionCache, GetType(), nameof(OnCollisionEnter), typeof(Collision)) ? 1 : 0;
            }

            return _hearsCollision == 1;
        }
    }

    /// <summary>Whether this behaviour's class overrides the trigger-stay call; a scene of props sends many and most go unheard.</summary>
    internal bool HearsTriggerStay
    {
        get
        {
            if (_hearsStay < 0)
            {
                _hearsStay = StayOf(GetType()) ? 1 : 0;
            }

            return _hearsStay == 1;
        }
    }

    private static bool StayOf(Type type) => Hears(StayCache, type, nameof(OnTriggerStay), typeof(Collider));

    private static bool Hears(Dictionary<Type, bool> cache, Type type, string name, Type argument)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out bool hears))
            {
                const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
                System.Reflection.MethodInfo? method = type.GetMethod(name, flags, [argument]);
                hears = method is null || method.DeclaringType != typeof(Behaviour);
                cache[type] = hears;
            }

            return hears;
        }
    }

    internal static Moments TicksOf(Type type)
    {
        lock (TickCache)
        {
            if (!TickCache.TryGetValue(type, out Moments moments))
            {
                moments = Overrides(type, nameof(FixedUpdate), Moments.FixedUpdate)
                    | Overrides(type, nameof(Update), Moments.Update)
                    | Overrides(type, nameof(OnGUI), Moments.OnGUI);
                TickCache[type] = moments;
            }

            return moments;
        }
    }

    private static Moments Overrides(Type type, string name, Moments moment)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        System.Reflection.MethodInfo? method = type.GetMethod(name, flags, Type.EmptyTypes);
        return method is not null && method.DeclaringType == typeof(Behaviour) ? Moments.None : moment;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            // Switching a behaviour off stops its ticks only; its sequences end with its object's deactivation.
            _enabled = value;
            if (Registered)
            {
                Engine.Scheduler.OnEnabledChanged(this);
            }

            if (value && SceneObject.ActiveInHierarchy)
            {
                Engine.Scheduler.EnsureCreated(this);
            }
        }
    }

    /// <summary>Active object and enabled behaviour: receives frame ticks and physics steps.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && Stage is Lifecycle.Created or Lifecycle.Running;

    /// <summary>At creation (or when the object first becomes active).</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Before the first frame tick.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Every frame tick.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Every physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>The immediate-mode GUI pass, after the scene and the widgets are drawn.</summary>
    protected internal virtual void OnGUI()
    {
    }

    /// <summary>When the behaviour (or its object) is removed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a timed sequence owned by this behaviour; it ends when the behaviour is destroyed or its object deactivated.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null)
        {
            Engine.Sequences.Stop(sequence);
        }
    }

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>
    /// Starts <paramref name="routine"/> (an <c>async Routine</c> method's result) owned by this behaviour: it runs
    /// to its first wait at once, and ends when the behaviour is destroyed or its object deactivated.
    /// </summary>
    public RoutineHandle StartRoutine(Routine routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops the routine if it still runs; one that has ended already is left alone, whatever ran after it.</summary>
    public void StopRoutine(RoutineHandle routine) => Engine.Sequences.Stop(routine);

    /// <summary>Calls the operation named <paramref name="methodName"/> (a parameterless method, overrides included) after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, delay);

    /// <summary>Looks up at once what <see cref="Invoke"/> of <paramref name="methodName"/> will call, so the first delayed call in play finds it ready.</summary>
    protected void PrepareInvoke(string methodName) => DelayedCallRunner.Prepare(this, methodName);

    public void CancelInvoke() => Engine.DelayedCalls.CancelAll(this);

    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsScheduled(this, methodName);

    protected Time Time => Engine.Time;

    protected Input.InputSystem Input => Engine.Input;

    protected void Log(string line) => Engine.Log.Write(line);

    /// <summary>Writes a line put together as <c>$"..."</c> straight into the log's buffer.</summary>
    protected void Log([System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("")] ref LogLine line) => Engine.Log.Write(ref line);
}

/// <summary>Fixes where a behaviour class runs among others: lower values run earlier.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    private static readonly Dictionary<Type, int> Cache = new();

    public int Order { get; } = order;

    internal static int Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out int order))
            {
                var attribute = (ExecutionOrderAttribute?)GetCustomAttribute(type, typeof(ExecutionOrderAttribute), inherit: true);
                order = attribute?.Order ?? 0;
                Cache[type] = order;
            }

            return order;
        }
    }
}
