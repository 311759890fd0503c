/*
 * Keeps behaviours in sorted lists and takes each from attachment to removal, calling its moments
 * on the way. Register lists a behaviour and queues its Awake; RunPendingAwakes makes that call
 * and queues Start; RunPendingStarts moves it to running, the stage the tick passes ask for.
 * Destroy only marks and queues, and FlushDestroyed later makes the OnDestroy calls before it
 * takes anything apart. Game code can re-enter at nearly any of these steps, so pending work is
 * copied into batches and rechecked, and Insert and Take shift the index of a running tick walk.
 */
using Reedwater.Engine.Physics;

namespace Reedwater.Engine.Core;

/// <summary>
/// Drives every behaviour's life (the stage moves themselves, each checked, are in Lifecycle.cs): the tick
/// lists, the pending creation and first-frame calls, trigger and collision delivery and the queue of removals
/// run at the end of the frame. Everything a behaviour is called for goes through <see cref="Call"/>.
/// </summary>
internal sealed class BehaviourScheduler
{
    /// <summary>
    /// Sorting batches and searching the lists go by the same comparison, so a batch runs in the
    /// order the lists would give.
    /// </summary>
    private static readonly Comparison<Behaviour> CompareOrder = OrderComparer.Instance.Compare;

    private readonly GameEngine _engine;
    /// <summary>
    /// Sorted by Order, then Serial. Register and Unregister find places by binary search, so
    /// neither value may change while a behaviour is listed.
    /// </summary>
    private readonly List<Behaviour> _behaviours = new(256);
    private readonly List<Behaviour> _fixedTicks = new(256);
    private readonly List<Behaviour> _frameTicks = new(256);
    private readonly List<Behaviour> _guiTicks = new(64);
    /// <summary>
    /// Unsorted, and may hold entries that no longer qualify or appear twice; the stage is checked
    /// again when an entry is taken out.
    /// </summary>
    private readonly List<Behaviour> _pendingAwake = new();
    private readonly List<Behaviour> _pendingStart = new();
    /// <summary>
    /// Spare lists for batches. A stack rather than one buffer, because an Awake that adds a
    /// behaviour starts a second batch while the first is still being walked.
    /// </summary>
    private readonly Stack<List<Behaviour>> _behaviourLists = new();
    private readonly Stack<List<SceneObject>> _objectLists = new();
    /// <summary>
    /// Holds scene objects and single components. It only grows during a flush, so the flush can
    /// keep plain indexes into it.
    /// </summary>
    private readonly List<object> _destroyQueue = new();
    private readonly List<(object Target, double At)> _delayedDestroys = new();
    private readonly Teardown _teardown;
    /// <summary>
    /// The tick list that the innermost RunTicks is walking, or null outside ticks; _walkIndex is
    /// the position in it.
    /// </summary>
    private List<Behaviour>? _walking;
    /// <summary>
    /// True only while a whole scene is being removed with no tick walk under way. RemoveComponent
    /// then leaves behaviours on the lists for SweepRemoved, which does not correct _walkIndex and
    /// so must not run during a walk.
    /// </summary>
    private bool _sweepAfter;
    private int _walkIndex;
    private bool _flushing;
    private int _batchDepth;

    public BehaviourScheduler(GameEngine engine)
    {
        _engine = engine;
        _teardown = new Teardown(engine.Log);
    }

    /// <summary>Every live behaviour, in execution order.</summary>
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>
    /// Holds back creation calls until the matching EndBatch, so a group of behaviours can be
    /// attached first and then created in execution order.
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        _batchDepth--;
        // Batches nest: after two BeginBatch calls the first EndBatch leaves the depth at 1 and
        // runs nothing, and the second reaches 0 and runs the creation calls.
        if (_batchDepth == 0)
        {
            RunPendingAwakes();
        }
    }

    /// <summary>Runs creation calls (and queues first-frame calls) of everything made so far, then the first-frame calls.</summary>
    public void RunPendingStarts()
    {
        // Creation comes first because it is what fills _pendingStart for behaviours that are new.
        RunPendingAwakes();
        while (_pendingStart.Count > 0)
        {
            List<Behaviour> batch = TakeSorted(_pendingStart);
            foreach (Behaviour b in batch)
            {
                // Things may have changed since queueing. A behaviour switched off or deactivated
                // by now loses its entry here, and EnsureCreated queues it again when it comes
                // back; a second entry fails the stage test.
                if (b.Stage == Lifecycle.Created && b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
                {
                    // The stage moves before the call, so a Start that switches its own behaviour
                    // off and on does not get queued for a second Start.
                    b.MoveToRunning();
                    Call(b, Moment.Start);
                }
            }

            ReturnList(batch);
            // A Start may have attached behaviours inside a batch that is still open. Creating
            // them here lets their Start calls join this same loop.
            RunPendingAwakes();
        }
    }

    public void Register(Behaviour behaviour)
    {
        // Order and Ticks must be settled before any list is touched, since the searches compare
        // Order and JoinTicks picks its lists by Ticks.
        behaviour.Order = behaviour.ExecutionOrder;
        behaviour.Ticks = Behaviour.TicksOf(behaviour.GetType());
        int index = _behaviours.BinarySearch(behaviour, OrderComparer.Instance);
        // A search without a match returns the complement of the insertion point. With orders 0,
        // 0, 10 in the list and a new 5, it gives -3, and ~(-3) puts the behaviour at index 2.
        _behaviours.Insert(index < 0 ? ~index : index, behaviour);
        behaviour.Registered = true;
        if (behaviour.HearsTriggerStay)
        {
            // Counts the object's behaviours that override OnTriggerStay; Unregister takes the
            // same one off again.
            behaviour.SceneObject.StayListeners++;
        }

        // Settled now, with the class's other looks at itself, rather than on its first bump in play.
        _ = behaviour.HearsCollision;

        if (behaviour.Enabled)
        {
            // Joins before Awake and Start have run; RunTicks passes over it until its stage is
            // running.
            JoinTicks(behaviour);
        }
        if (behaviour.SceneObject.ActiveInHierarchy)
        {
            // On an inactive object nothing is queued. The behaviour stays attached but not
            // created until OnActiveChanged reaches EnsureCreated.
            _pendingAwake.Add(behaviour);
            if (_batchDepth == 0)
            {
                RunPendingAwakes();
            }
        }
    }

    /// <summary>
    /// Catches up on whichever call is still owed once a behaviour is switched on or its object
    /// becomes active. Awake is owed even to a switched-off behaviour, Start only to an enabled
    /// one.
    /// </summary>
    public void EnsureCreated(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || !behaviour.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (behaviour.Stage == Lifecycle.Attached)
        {
            _pendingAwake.Add(behaviour);
            if (_batchDepth == 0)
            {
                RunPendingAwakes();
            }
        }
        else if (behaviour.Stage == Lifecycle.Created && behaviour.Enabled)
        {
            // May add a behaviour that is queued already; RunPendingStarts drops the extra entry
            // by its stage.
            _pendingStart.Add(behaviour);
        }
    }

    /// <summary>A switched-off behaviour leaves the tick lists, so a scene of idle props costs nothing per frame.</summary>
    public void OnEnabledChanged(Behaviour behaviour)
    {
        if (!behaviour.Registered)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            JoinTicks(behaviour);
        }
        else
        {
            LeaveTicks(behaviour);
        }
    }

    public void OnActiveChanged(SceneObject obj, bool active)
    {
        // By index: a creation call may add components to this very object.
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            c.OnActiveChanged(active);
            if (active && c is Behaviour b && !b.IsDestroyed)
            {
                // Tick lists are not touched here: they follow Enabled alone, and RunTicks checks
                // for an active object itself.
                EnsureCreated(b);
            }
        }

        if (!active)
        {
            _engine.Sequences.StopAllOn(obj);
        }
    }

    /// <summary>
    /// The caller hands the list back through ReturnObjectList and must not use it afterwards, as
    /// the next renter gets the same instance. Lists are emptied on return, so a rented one starts
    /// empty.
    /// </summary>
    public List<SceneObject> RentObjectList() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();

    public void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    /// <summary>Every running, active behaviour's physics step, in execution order.</summary>
    public void RunFixedTicks() => RunTicks(Behaviour.Moments.FixedUpdate);

    /// <summary>Every running, active behaviour's frame tick, in execution order.</summary>
    public void RunFrameTicks()
    {
        RunTicks(Behaviour.Moments.Update);
        // Set after the walk, so code running inside an Update still reads the frame of the
        // previous pass, or -1 during the first.
        TickedFrame = _engine.Time.FrameCount;
    }

    /// <summary>The frame whose frame ticks ran last.</summary>
    public int TickedFrame { get; private set; } = -1;

    /// <summary>Every running, active behaviour's GUI pass, in execution order.</summary>
    public void RunGuiTicks() => RunTicks(Behaviour.Moments.OnGUI);

    /// <summary>Sends a trigger moment to the created behaviours of an active object.</summary>
    public void SendTrigger(SceneObject target, Collider other, TriggerPhase phase)
    {
        Moment moment = phase switch
        {
            TriggerPhase.Enter => Moment.OnTriggerEnter,
            TriggerPhase.Stay => Moment.OnTriggerStay,
            _ => Moment.OnTriggerExit,
        };
        Deliver(target, moment, other, null);
    }

    /// <summary>Sends the collision-begin moment to the created behaviours of an active object.</summary>
    /// <remarks>The collision is made only when a behaviour there listens: a moving body bumps into a lot that nobody hears.</remarks>
    public void SendCollision(SceneObject target, Collider other, System.Numerics.Vector3 point, System.Numerics.Vector3 normal)
    {
        if (!target.ActiveInHierarchy || target.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // One listener is enough: Deliver then goes through all the object's components itself
            // with a single shared Collision, which is why the search returns after the first hit.
            if (components[i] is Behaviour { IsDestroyed: false } b && b.Stage != Lifecycle.Attached && b.HearsCollision)
            {
                Deliver(target, Moment.OnCollisionEnter, null, new Collision(other, point, normal));
                return;
            }
        }
    }

    /// <summary>
    /// Marks the whole tree at once, so it reads as destroyed straight away, while OnDestroy and
    /// the removal wait for FlushDestroyed. Destroying the same object again does nothing.
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyed = true;
        if (component is Collider collider)
        {
            _engine.Physics.MarkForSync(collider);
        }

        if (component is Behaviour b)
        {
            // Sequences end now rather than at the flush, so none of them resumes on a behaviour
            // already marked destroyed.
            _engine.Sequences.StopAll(b);
            b.BeginDestroying();
        }

        _destroyQueue.Add(component);
    }

    /// <summary>
    /// The time is a point on the GameTime clock, not a delay. An entry for an object destroyed in
    /// the meantime is harmless, because Destroy returns early for it.
    /// </summary>
    public void DestroyLater(SceneObject obj, double at) => _delayedDestroys.Add((obj, at));

    /// <summary>Queues the objects whose delayed destroy is due.</summary>
    public void RunDelayedDestroys()
    {
        double now = _engine.Time.GameTime;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            if (_delayedDestroys[i].At > now)
            {
                continue;
            }

            if (_delayedDestroys[i].Target is SceneObject obj)
            {
                Destroy(obj);
            }

            _delayedDestroys.RemoveAt(i);
            // Removal pulls the next entry into this place, so the index steps back. With entries
            // 0 and 1 both due, removing 0 moves the other to 0, and i goes to -1 and then 0 to
            // meet it.
            i--;
        }
    }

    /// <summary>
    /// Runs every pending removal. All destroyed calls come first, while every tree is still whole; destroyed
    /// calls may destroy more, which join the same flush. Queued one by one (the end of a frame), an object's
    /// tree is called parent first in queue order; as a whole scene (<paramref name="asScene"/>), every
    /// behaviour is called in teardown order: execution order, then what <see cref="TeardownAfterAttribute"/> asks.
    /// </summary>
    public void FlushDestroyed(bool asScene = false)
    {
        // A flush asked for from inside an OnDestroy returns at once; what was queued for it is
        // picked up by the loops of the flush already running.
        if (_flushing)
        {
            return;
        }

        _flushing = true;
        try
        {
            int start = 0;
            while (start < _destroyQueue.Count)
            {
                // Repeats until no OnDestroy call queues more. With two entries where the first
                // destroys a third object, the first pass covers 0 and 1, the second covers 2, and
                // only then does removal begin at 0.
                int called = start;
                while (called < _destroyQueue.Count)
                {
                    int upTo = _destroyQueue.Count;
                    if (asScene)
                    {
                        CallDestroyedInTeardownOrder(called, upTo);
                    }
                    else
                    {
                        for (int i = called; i < upTo; i++)
                        {
                            CallDestroyedFor(_destroyQueue[i]);
                        }
                    }

                    called = upTo;
                }

                // Fixed before removal starts. Entries that removal itself queues have not had
                // their OnDestroy yet, so they wait for the next round of the outer loop.
                int end = _destroyQueue.Count;

                // A whole scene leaves at once: its behaviours come off the lists in one sweep at the end
                // instead of one shift of every list per behaviour.
                _sweepAfter = asScene && _walking is null;
                try
                {
                    for (int i = start; i < end; i++)
                    {
                        switch (_destroyQueue[i])
                        {
                            // Outside a scene removal the pool is offered the object first, and
                            // RemoveObject is skipped if it takes it. With asScene the pool is not
                            // asked.
                            case SceneObject obj when asScene || !_engine.Pool.TryReturn(obj):
                                RemoveObject(obj);
                                break;
                            case Component c:
                                RemoveComponent(c);
                                break;
                        }
                    }
                }
                finally
                {
                    // Runs even if a removal throws, since behaviours already marked removed would
                    // otherwise stay on the lists.
                    if (_sweepAfter)
                    {
                        _sweepAfter = false;
                        SweepRemoved();
                    }
                }

                start = end;
            }
        }
        finally
        {
            _destroyQueue.Clear();
            _flushing = false;
        }
    }

    private void RunTicks(Behaviour.Moments which)
    {
        (List<Behaviour> list, Moment moment) = which switch
        {
            Behaviour.Moments.FixedUpdate => (_fixedTicks, Moment.FixedUpdate),
            Behaviour.Moments.Update => (_frameTicks, Moment.Update),
            _ => (_guiTicks, Moment.OnGUI),
        };

        // By index: a tick may switch behaviours on or off, add or remove them; the index follows the list.
        List<Behaviour>? outer = _walking;
        // A tick may itself set off another tick pass. The outer walk's list and position are kept
        // here and put back in the finally block, also when an exception gets through.
        int outerIndex = _walkIndex;
        _walking = list;
        try
        {
            // The index is a field so that Insert and Take can shift it. If the behaviour at 3
            // switches off the one at 1, the index drops to 2 and the loop's step brings it back
            // to 3, the next one not yet called.
            for (_walkIndex = 0; _walkIndex < list.Count; _walkIndex++)
            {
                Behaviour b = list[_walkIndex];
                // Being listed means only enabled. Behaviours still waiting for Start, or on an
                // inactive object, are passed over here.
                if (b.Stage == Lifecycle.Running && b.IsActiveAndEnabled)
                {
                    Call(b, moment);
                }
            }
        }
        finally
        {
            _walking = outer;
            _walkIndex = outerIndex;
        }
    }

    private void Deliver(SceneObject target, Moment moment, Collider? other, Collision? collision)
    {
        // Tested once, before the loop: a behaviour that deactivates the object does not keep the
        // later ones from hearing this event.
        if (!target.ActiveInHierarchy || target.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Enabled is not asked for, so a switched-off behaviour still receives trigger and
            // collision events once it has been created.
            if (components[i] is Behaviour b && !b.IsDestroyed && b.Stage != Lifecycle.Attached
                && (moment != Moment.OnTriggerStay || b.HearsTriggerStay))
            {
                Call(b, moment, other, collision);
            }
        }
    }

    /// <summary>
    /// Can re-enter itself: an Awake that attaches a behaviour outside a batch runs that
    /// behaviour's Awake before its own call returns.
    /// </summary>
    private void RunPendingAwakes()
    {
        while (_pendingAwake.Count > 0)
        {
            List<Behaviour> batch = TakeSorted(_pendingAwake);
            foreach (Behaviour b in batch)
            {
                // Entries whose object was deactivated or destroyed after queueing are dropped;
                // activation queues the behaviour again through EnsureCreated.
                if (b.Stage == Lifecycle.Attached && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
                {
                    b.MoveToCreated();
                    Call(b, Moment.Awake);
                    // Asked after the call, because Awake may have destroyed its own behaviour or
                    // switched it off. One switched off gets its Start queued when it is enabled.
                    if (b.Stage == Lifecycle.Created && b.Enabled)
                    {
                        _pendingStart.Add(b);
                    }
                }
            }

            ReturnList(batch);
        }
    }

    // Calls made from a batch may queue more; each pass works on its own copy.
    private List<Behaviour> TakeSorted(List<Behaviour> pending)
    {
        List<Behaviour> batch = RentList();
        batch.AddRange(pending);
        pending.Clear();
        // The sort is not stable, but Serial settles equal orders, so only double entries of the
        // same behaviour can compare as equal.
        batch.Sort(CompareOrder);
        return batch;
    }

    private List<Behaviour> RentList() => _behaviourLists.Count > 0 ? _behaviourLists.Pop() : new List<Behaviour>();

    private void ReturnList(List<Behaviour> list)
    {
        list.Clear();
        _behaviourLists.Push(list);
    }

    // Each tick list holds the enabled behaviours whose class has that moment, in execution order.
    private void JoinTicks(Behaviour b)
    {
        Behaviour.Moments moments = b.Ticks;
        if ((moments & Behaviour.Moments.FixedUpdate) != 0)
        {
            Insert(_fixedTicks, b);
        }

        if ((moments & Behaviour.Moments.Update) != 0)
        {
            Insert(_frameTicks, b);
        }

        if ((moments & Behaviour.Moments.OnGUI) != 0)
        {
            Insert(_guiTicks, b);
        }
    }

    /// <summary>
    /// Relies on Ticks being the same as when the behaviour joined; otherwise it would stay behind
    /// on a list.
    /// </summary>
    private void LeaveTicks(Behaviour b)
    {
        Behaviour.Moments moments = b.Ticks;
        if ((moments & Behaviour.Moments.FixedUpdate) != 0)
        {
            Take(_fixedTicks, b);
        }

        if ((moments & Behaviour.Moments.Update) != 0)
        {
            Take(_frameTicks, b);
        }

        if ((moments & Behaviour.Moments.OnGUI) != 0)
        {
            Take(_guiTicks, b);
        }
    }

    private void Insert(List<Behaviour> list, Behaviour b)
    {
        int index = list.BinarySearch(b, OrderComparer.Instance);
        // Already listed, so joining twice has no effect and a behaviour is not ticked twice in a
        // pass.
        if (index >= 0)
        {
            return;
        }

        index = ~index;
        list.Insert(index, b);
        // Inserting at or before the current place pushes the current behaviour up by one. At
        // index 2, an insert at 2 moves it to 3; without the shift it would be called again. One
        // inserted further on is still reached in this pass.
        if (list == _walking && index <= _walkIndex)
        {
            _walkIndex++;
        }
    }

    private void Take(List<Behaviour> list, Behaviour b)
    {
        int index = list.BinarySearch(b, OrderComparer.Instance);
        if (index < 0)
        {
            return;
        }

        list.RemoveAt(index);
        // Also covers a behaviour that takes itself off: at index 2 the index becomes 1, and the
        // loop's step returns to 2, where its successor now stands. Without this the successor
        // would miss its tick.
        if (list == _walking && index <= _walkIndex)
        {
            _walkIndex--;
        }
    }

    private void Call(Behaviour b, Moment moment, Collider? other = null, Collision? collision = null)
    {
        // A failing behaviour is reported and the caller goes on with the next one. With
        // RethrowExceptions set the filter does not match, and the exception passes up through the
        // walk or flush.
        try
        {
            switch (moment)
            {
                case Moment.Awake:
                    b.Awake();
                    break;
                case Moment.Start:
                    b.Start();
                    break;
                case Moment.Update:
                    b.Update();
                    break;
                case Moment.FixedUpdate:
                    b.FixedUpdate();
                    break;
                case Moment.OnGUI:
                    b.OnGUI();
                    break;
                case Moment.OnDestroy:
                    b.OnDestroy();
                    break;
                case Moment.OnTriggerEnter:
                    b.OnTriggerEnter(other!);
                    break;
                case Moment.OnTriggerStay:
                    b.OnTriggerStay(other!);
                    break;
                case Moment.OnTriggerExit:
                    b.OnTriggerExit(other!);
                    break;
                case Moment.OnCollisionEnter:
                    b.OnCollisionEnter(collision!);
                    break;
            }
        }
        catch (Exception e) when (!_engine.RethrowExceptions)
        {
            _engine.Report(b, MomentNames[(int)moment], e);
        }
    }

    /// <summary>
    /// Works down the tree, parent before children. It starts the destroying stage that the
    /// teardown collection looks for, but calls no game code's OnDestroy.
    /// </summary>
    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            c.IsDestroyed = true;
            if (c is Collider collider)
            {
                _engine.Physics.MarkForSync(collider);
            }

            if (c is Behaviour b)
            {
                b.BeginDestroying();
            }
        }

        _engine.Sequences.StopAllOn(obj);
        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            MarkDestroyed(transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// Components that are not behaviours match no case, having no destroyed call to receive; they
    /// are only taken off later by RemoveComponent.
    /// </summary>
    private void CallDestroyedFor(object queued)
    {
        switch (queued)
        {
            case SceneObject obj:
                CallDestroyedBelow(obj);
                break;
            case Behaviour b:
                CallDestroyed(b);
                break;
        }
    }

    private void CallDestroyedBelow(SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                CallDestroyed(b);
            }
        }

        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CallDestroyedBelow(transform.GetChild(i).SceneObject);
        }
    }

    private void CallDestroyedInTeardownOrder(int from, int upTo)
    {
        // Collected in full before the first call, because the order is decided across all queued
        // trees together and not tree by tree.
        List<Behaviour> doomed = RentList();
        for (int i = from; i < upTo; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    CollectBelow(obj, doomed);
                    break;
                // The stage leaves out behaviours whose OnDestroy has been dealt with, for
                // instance when an earlier pass of the same flush reached them.
                case Behaviour b when b.Stage == Lifecycle.Destroying:
                    doomed.Add(b);
                    break;
            }
        }

        doomed.Sort(CompareOrder);
        // Sorted first, so the arranging starts from execution order.
        _teardown.Arrange(doomed);
        foreach (Behaviour b in doomed)
        {
            CallDestroyed(b);
        }

        ReturnList(doomed);
    }

    private static void CollectBelow(SceneObject obj, List<Behaviour> into)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Stage: Lifecycle.Destroying } b)
            {
                into.Add(b);
            }
        }

        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CollectBelow(transform.GetChild(i).SceneObject, into);
        }
    }

    private void CallDestroyed(Behaviour b)
    {
        // A behaviour can be reached twice, once queued by itself and once under its object, so
        // the answer of FinishDestroying decides whether OnDestroy is called.
        if (b.FinishDestroying())
        {
            Call(b, Moment.OnDestroy);
        }
    }

    private void RemoveObject(SceneObject obj)
    {
        Transform transform = obj.Transform;
        // Children go before their parent, and from the last to the first, because each removal
        // takes a child off this transform and would shift the ones after it. The components below
        // are walked backwards for the same reason.
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            RemoveObject(transform.GetChild(i).SceneObject);
        }

        for (int i = obj.Components.Count - 1; i >= 0; i--)
        {
            RemoveComponent(obj.Components[i]);
        }

        transform.Parent?.RemoveChildOnDestroy(transform);
        obj.Scene.RemoveRoot(obj);
        _engine.Names.Removed(obj);
    }

    private void RemoveComponent(Component c)
    {
        // A component queued by itself may already have gone together with its object.
        if (c.IsRemoved)
        {
            return;
        }

        // SweepRemoved later picks behaviours by this flag, so it has to be set on those left on
        // the lists.
        c.IsRemoved = true;
        if (c is Behaviour b)
        {
            b.MoveToRemoved();
            Unregister(b, listed: !_sweepAfter);
        }

        // Called while the component is still among its object's components; it is taken off only
        // afterwards.
        c.OnRemoved();
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Takes a behaviour off every list, for good or (a pooled copy) until it is registered again; its stage has moved already.</summary>
    public void Unregister(Behaviour b) => Unregister(b, listed: true);

    // Not listed: a removed behaviour left on the lists for the sweep at the end of a scene's removal.
    private void Unregister(Behaviour b, bool listed)
    {
        _engine.Sequences.StopAll(b);
        _engine.DelayedCalls.CancelAll(b);
        // Finds the behaviour by the Order and Serial it was inserted with. During a scene removal
        // the search is skipped and the sweep does the work.
        int index = listed ? _behaviours.BinarySearch(b, OrderComparer.Instance) : -1;
        if (index >= 0)
        {
            _behaviours.RemoveAt(index);
        }

        // Keeps StayListeners in balance: one registration is taken back once, even if Unregister
        // is called again.
        if (b.Registered)
        {
            b.Registered = false;
            if (listed)
            {
                LeaveTicks(b);
            }

            if (b.HearsTriggerStay)
            {
                b.SceneObject.StayListeners--;
            }
        }

        _pendingAwake.Remove(b);
        _pendingStart.Remove(b);
    }


    // Removed behaviours off every list, the others kept in their order.
    private void SweepRemoved()
    {
        // RemoveAll passes over each list once and keeps the survivors in order, so the lists stay
        // fit for binary search.
        _behaviours.RemoveAll(IsRemoved);
        _fixedTicks.RemoveAll(IsRemoved);
        _frameTicks.RemoveAll(IsRemoved);
        _guiTicks.RemoveAll(IsRemoved);
    }

    private static readonly Predicate<Behaviour> IsRemoved = b => b.IsRemoved;

    private static readonly string[] MomentNames = Enum.GetNames<Moment>();

    /// <summary>
    /// The values index MomentNames in Call, so they must start at 0 and have no gaps; a new moment
    /// also needs its case in Call.
    /// </summary>
    private enum Moment
    {
        Awake,
        Start,
        Update,
        FixedUpdate,
        OnGUI,
        OnDestroy,
        OnTriggerEnter,
        OnTriggerStay,
        OnTriggerExit,
        OnCollisionEnter,
    }

    private sealed class OrderComparer : IComparer<Behaviour>
    {
        public static readonly OrderComparer Instance = new();

        public int Compare(Behaviour? a, Behaviour? b)
        {
            if (ReferenceEquals(a, b))
            {
                return 0;
            }

            int byOrder = a!.Order.CompareTo(b!.Order);
            // Serial breaks ties: order 0 with serial 7 comes before order 0 with serial 9, and
            // both come before order 1. Two behaviours equal in both would be taken for one
            // another by the searches.
            return byOrder != 0 ? byOrder : a.Serial.CompareTo(b.Serial);
        }
    }
}

/// <summary>Which trigger moment an event is.</summary>
public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
