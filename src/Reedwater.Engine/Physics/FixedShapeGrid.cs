using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>
/// Fixed balls and boxes (props, rocks, buildings) kept in a flat grid of their own, with their
/// poses, so that each step finds the trigger pairs they make with what moves by looking in a few cells around
/// each moving shape. The simulation's pair list keeps none of those pairs (see <see cref="IsFoundByQuery"/>):
/// a crowd of senses drifting among thousands of props would otherwise hold, and walk every step, a standing
/// pair for every prop near each sense.
/// </summary>
internal sealed class FixedShapeGrid(PhysicsWorld world, ContactEvents events, List<BodyState> bodyStates, Dictionary<ulong, ColliderState> byShape)
{
    private readonly PhysicsWorld _world = world;
    private readonly ContactEvents _events = events;
    private readonly List<BodyState> _bodyStates = bodyStates;
    private readonly Dictionary<ulong, ColliderState> _byShape = byShape;

    /// <summary>Side of a grid cell across the plane; about a sense's radius.</summary>
    private const float CellSize = 2f;

    /// <summary>The widest reach of a fixed shape the grid takes.</summary>
    private const float MaxGridReach = CellSize;

    private readonly List<FixedShape> _fixed = new(256);
    // Room for every entry to be free at once, kept as the grid grows: props picked up in play free theirs.
    private readonly Stack<int> _freeFixed = new(256);
    private readonly Dictionary<long, List<CellItem>> _cells = new(ReservedCells, PackedKeys.Instance);

    /// <summary>Cells made with the world, for the parts of the world a prop reaches for the first time in play.</summary>
    private readonly Stack<List<CellItem>> _spareCells = new(ReservedCells);

    /// <summary>Grid cells the world has room for from the start: a level's worth.</summary>
    private const int ReservedCells = 1024;

    /// <summary>Spare cells with twice a cell's room made with the world; half as many with four times, and so on.</summary>
    private const int RoomyCells = 8;

    /// <summary>Cells with more room than a new one, for a cell that is full when something comes into it.</summary>
    private readonly List<List<CellItem>> _roomyCells = new(2 * RoomyCells);

    /// <summary>
    /// Puts the collider's shapes into the grid as they now stand, or takes them out when it is no longer fixed
    /// scenery on its own body (switched off, riding on a body, removed).
    /// </summary>
    public void Place(ColliderState c)
    {
        bool fixedNow = c.Owner is null && c.Host is not null && c.Host == c.OwnBody;
        if (!fixedNow)
        {
            if (c.FixedPlaced)
            {
                Unplace(c);
            }

            return;
        }

        JRigidBody body = c.Host!;
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        if (c.FixedPlaced && c.FixedPosition == position && c.FixedRotation == rotation && c.FixedShapesBuilt == c.BuildCount)
        {
            return;
        }

        Unplace(c);
        c.FixedPlaced = true;
        c.FixedPosition = position;
        c.FixedRotation = rotation;
        c.FixedShapesBuilt = c.BuildCount;
        foreach (RigidBodyShape shape in c.Shapes)
        {
            if (!IsGridShape(shape) || !ShapeOverlap.Primitive(shape, body, out float radius, out Vector3 half, out Vector3 centre))
            {
                continue;
            }

            float reach = Reach(radius, half);
            var entry = new FixedShape(c, shape, body, radius, half, centre, rotation, reach);
            int index;
            if (_freeFixed.Count > 0)
            {
                index = _freeFixed.Pop();
                _fixed[index] = entry;
            }
            else
            {
                index = _fixed.Count;
                _fixed.Add(entry);
                _freeFixed.EnsureCapacity(_fixed.Capacity);
            }

            c.FixedEntries.Add(index);
            (int x0, int z0, int x1, int z1) = Cells(centre, reach);
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    long key = CellKey(x, z);
                    if (!_cells.TryGetValue(key, out List<CellItem>? cell))
                    {
                        cell = _spareCells.Count > 0 ? _spareCells.Pop() : new List<CellItem>(CellRoom);
                        _cells[key] = cell;
                    }
                    else if (cell.Count == cell.Capacity)
                    {
                        cell = Roomier(key, cell);
                    }

                    cell.Add(new CellItem(entry, index, x0, z0));
                    _low = (Math.Min(_low.X, x), Math.Min(_low.Z, z));
                    _high = (Math.Max(_high.X, x), Math.Max(_high.Z, z));
                }
            }
        }
    }

    private const int CellRoom = 8;

    // The cells anything was ever placed in lie between these: a ray need not be followed beyond them.
    private (int X, int Z) _low = (int.MaxValue, int.MaxValue);
    private (int X, int Z) _high = (int.MinValue, int.MinValue);

    /// <summary>
    /// Adds to <paramref name="hits"/> the fixed triggers kept out of the library's tree (see
    /// <see cref="ColliderState.OffTree"/>) that touch the ball, each once (by <paramref name="seen"/>).
    /// </summary>
    public void Overlapping(Vector3 center, float radius, SphereShape ball, List<ColliderState> hits, HashSet<int> seen)
    {
        (int x0, int z0, int x1, int z1) = Cells(center, radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector at = center;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(CellKey(x, z), out List<CellItem>? cell))
                {
                    continue;
                }

                foreach (CellItem item in cell)
                {
                    ref readonly FixedShape still = ref Fixed(item.Index);
                    ColliderState c = still.State;
                    if (!c.OffTree || !c.Collider.IsLive || seen.Contains(c.Id))
                    {
                        continue;
                    }

                    JQuaternion orientation = still.Body.Orientation;
                    JVector position = still.Body.Position;
                    if (NarrowPhase.Overlap(ball, still.Shape, identity, orientation, at, position))
                    {
                        seen.Add(c.Id);
                        hits.Add(c);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The nearest fixed trigger kept out of the library's tree that the ray meets within <paramref name="limit"/>,
    /// following the ray cell by cell across the plane; <paramref name="direction"/> is of unit length.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float limit, out ColliderState? hit, out float distance, out Vector3 normal)
    {
        hit = null;
        distance = float.PositiveInfinity;
        normal = Vector3.Zero;
        if (_low.X > _high.X)
        {
            return false;
        }

        int cx = Cell(origin.X), cz = Cell(origin.Z);
        int stepX = direction.X > 0f ? 1 : -1, stepZ = direction.Z > 0f ? 1 : -1;
        float deltaX = direction.X != 0f ? CellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        float deltaZ = direction.Z != 0f ? CellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
        float nextX = direction.X != 0f ? (((direction.X > 0f ? cx + 1 : cx) * CellSize) - origin.X) / direction.X : float.PositiveInfinity;
        float nextZ = direction.Z != 0f ? (((direction.Z > 0f ? cz + 1 : cz) * CellSize) - origin.Z) / direction.Z : float.PositiveInfinity;
        JVector from = origin, along = direction;
        while (true)
        {
            if (cx >= _low.X && cx <= _high.X && cz >= _low.Z && cz <= _high.Z && _cells.TryGetValue(CellKey(cx, cz), out List<CellItem>? cell))
            {
                foreach (CellItem item in cell)
                {
                    ref readonly FixedShape still = ref Fixed(item.Index);
                    if (!still.State.OffTree || !still.State.Collider.IsLive)
                    {
                        continue;
                    }

                    JQuaternion orientation = still.Body.Orientation;
                    JVector position = still.Body.Position;
                    if (NarrowPhase.RayCast(still.Shape, orientation, position, from, along, out float lambda, out JVector n)
                        && lambda <= limit && lambda < distance)
                    {
                        hit = still.State;
                        distance = lambda;
                        normal = n;
                    }
                }
            }

            // Whatever is met further on is met beyond where this cell is left.
            float leave = MathF.Min(nextX, nextZ);
            if (distance <= leave || leave > limit || float.IsPositiveInfinity(leave) || HeadingAway(cx, cz, stepX, stepZ))
            {
                return hit is not null;
            }

            if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
            }
        }
    }

    // Past the placed cells on an axis and heading further away along it: nothing lies ahead.
    private bool HeadingAway(int cx, int cz, int stepX, int stepZ) =>
        (stepX > 0 ? cx > _high.X : cx < _low.X) || (stepZ > 0 ? cz > _high.Z : cz < _low.Z);

    /// <summary>Makes the spare cells with the world, so a prop that lands where none lay before makes none in play.</summary>
    public void Reserve()
    {
        while (_spareCells.Count < ReservedCells / 4)
        {
            _spareCells.Push(new List<CellItem>(CellRoom));
        }

        for (int room = 2 * CellRoom, count = RoomyCells; count > 0; room *= 2, count /= 2)
        {
            for (int i = 0; i < count; i++)
            {
                _roomyCells.Add(new List<CellItem>(room));
            }
        }
    }

    /// <summary>
    /// A full cell swapped for a spare with more room, its items kept in their order: a mouth or a sense on its own
    /// that moves into a crowded spot finds room there instead of growing the cell. The full one becomes a
    /// spare in its turn. Without a spare big enough the cell grows as any list would.
    /// </summary>
    private List<CellItem> Roomier(long key, List<CellItem> full)
    {
        for (int i = 0; i < _roomyCells.Count; i++)
        {
            List<CellItem> roomy = _roomyCells[i];
            if (roomy.Capacity > full.Count)
            {
                roomy.AddRange(full);
                full.Clear();
                _roomyCells[i] = full;
                _cells[key] = roomy;
                return roomy;
            }
        }

        return full;
    }

    public void Unplace(ColliderState c)
    {
        foreach (int index in c.FixedEntries)
        {
            FixedShape entry = _fixed[index];
            (int x0, int z0, int x1, int z1) = Cells(entry.Centre, entry.Reach);
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (_cells.TryGetValue(CellKey(x, z), out List<CellItem>? cell))
                    {
                        RemoveFrom(cell, index);
                    }
                }
            }

            _fixed[index] = default;
            _freeFixed.Push(index);
        }

        c.FixedEntries.Clear();
        c.FixedPlaced = false;
    }

    private static void RemoveFrom(List<CellItem> cell, int index)
    {
        // Looked for from the end: shapes leave a closing level last made first, so each is found at once.
        for (int i = cell.Count - 1; i >= 0; i--)
        {
            if (cell[i].Index == index)
            {
                // The order within a cell matters to nothing: what a look finds is sorted before it is told.
                cell[i] = cell[^1];
                cell.RemoveAt(cell.Count - 1);
                return;
            }
        }
    }

    /// <summary>
    /// Trigger pairs of each shape on a moving body with the fixed balls and boxes around it, on the poses the step
    /// starts from (as the simulation's own pairs are tested).
    /// </summary>
    public void FindTriggerPairs()
    {
        if (_fixed.Count == _freeFixed.Count)
        {
            return;
        }

        for (int i = 0; i < _bodyStates.Count; i++)
        {
            if (_bodyStates[i].Body is not { } body)
            {
                continue;
            }

            Quaternion turn = body.Orientation;
            for (int s = 0; s < body.Shapes.Count; s++)
            {
                RigidBodyShape shape = body.Shapes[s];
                if (_byShape.TryGetValue(shape.ShapeId, out ColliderState? mover))
                {
                    LookAround(shape, body, turn, mover);
                }
            }
        }
    }

    private void LookAround(RigidBodyShape shape, JRigidBody body, Quaternion turn, ColliderState mover)
    {
        bool primitive = ShapeOverlap.Primitive(shape, body, out float radius, out Vector3 half, out Vector3 centre);
        float reach;
        if (primitive)
        {
            reach = Reach(radius, half);
        }
        else
        {
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            shape.CalculateBoundingBox(in orientation, in position, out JBoundingBox box);
            centre = ((Vector3)box.Min + (Vector3)box.Max) * 0.5f;
            reach = ((Vector3)box.Max - centre).Length();
        }

        // Nothing is placed or taken out while a look lasts.
        ReadOnlySpan<FixedShape> all = CollectionsMarshal.AsSpan(_fixed);
        (int x0, int z0, int x1, int z1) = Cells(centre, reach);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(CellKey(x, z), out List<CellItem>? cell))
                {
                    continue;
                }

                foreach (ref readonly CellItem item in CollectionsMarshal.AsSpan(cell))
                {
                    // A shape spanning several cells is met once: in the first cell both this look and the shape cover.
                    float apart = reach + item.Reach + 1e-3f;
                    if (x != Math.Max(x0, item.X0) || z != Math.Max(z0, item.Z0)
                        || Vector3.DistanceSquared(centre, item.Centre) > apart * apart)
                    {
                        // Beyond both reaches (with a hair for rounding) they cannot touch.
                        continue;
                    }

                    ref readonly FixedShape still = ref all[item.Index];
                    if (!(mover.BuiltTrigger || still.Trigger) || !_world.LayersMeet(mover.BuiltLayer, still.Layer))
                    {
                        continue;
                    }

                    // Two boxes take the general test, as anywhere else.
                    bool overlap = primitive && (radius > 0f || still.Radius > 0f)
                        ? ShapeOverlap.Quick(radius, half, centre, turn, still.Radius, still.Half, still.Centre, still.Turn)
                        : ShapeOverlap.Test(shape, body, still.Shape, still.Body);
                    if (overlap)
                    {
                        _events.RecordTrigger(mover, still.State);
                    }
                }
            }
        }
    }

    /// <summary>Whether the simulation leaves this pair to <see cref="FindTriggerPairs"/>: a fixed ball or box and a shape on a moving body, one of them a trigger.</summary>
    public bool IsFoundByQuery(RigidBodyShape shapeA, JRigidBody bodyA, RigidBodyShape shapeB, JRigidBody bodyB)
    {
        bool fixedA = bodyA.MotionType == MotionType.Static;
        if (fixedA == (bodyB.MotionType == MotionType.Static))
        {
            return false;
        }

        (RigidBodyShape fixedShape, JRigidBody fixedBody, RigidBodyShape movingShape) = fixedA ? (shapeA, bodyA, shapeB) : (shapeB, bodyB, shapeA);
        return fixedBody.Tag is ColliderState still
            && IsGridShape(fixedShape)
            && _byShape.TryGetValue(movingShape.ShapeId, out ColliderState? mover)
            && (still.BuiltTrigger || mover.BuiltTrigger);
    }

    /// <summary>Whether the grid takes every one of the shapes (and there is one).</summary>
    public static bool HoldsAll(List<RigidBodyShape> shapes)
    {
        foreach (RigidBodyShape shape in shapes)
        {
            if (!IsGridShape(shape))
            {
                return false;
            }
        }

        return shapes.Count > 0;
    }

    /// <summary>
    /// A ball or a box, at most shifted, and no wider than a cell or so: the grid holds the many small props. Large
    /// fixed shapes (a sensing volume or a rock) span many cells and often move with their owner; the simulation pairs them.
    /// </summary>
    private static bool IsGridShape(RigidBodyShape shape)
    {
        if (shape is TransformedShape placed)
        {
            if (placed.Transformation != JMatrix.Identity)
            {
                return false;
            }

            shape = placed.OriginalShape;
        }

        return shape switch
        {
            SphereShape sphere => sphere.Radius <= MaxGridReach,
            BoxShape box => ((Vector3)box.Size * 0.5f).Length() <= MaxGridReach,
            _ => false,
        };
    }

    // A ball reaches its radius from its centre, a box its half-diagonal.
    private static float Reach(float radius, Vector3 half) => radius > 0f ? radius : half.Length();

    private static (int X0, int Z0, int X1, int Z1) Cells(Vector3 centre, float reach) =>
        (Cell(centre.X - reach), Cell(centre.Z - reach), Cell(centre.X + reach), Cell(centre.Z + reach));

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize);

    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private ref readonly FixedShape Fixed(int index) => ref CollectionsMarshal.AsSpan(_fixed)[index];

    /// <summary>
    /// A fixed shape's place in a cell: where it is kept, the first cell it covers, and how far it reaches from
    /// where. Kept small, so a look through a crowded cell reads little more than the reaches; the rest of the
    /// shape is fetched only for what is near.
    /// </summary>
    private readonly struct CellItem(in FixedShape shape, int index, int x0, int z0)
    {
        public readonly Vector3 Centre = shape.Centre;
        public readonly float Reach = shape.Reach;
        public readonly int Index = index;
        public readonly int X0 = x0;
        public readonly int Z0 = z0;
    }

    /// <summary>A fixed ball or box as the grid keeps it: its pose is that of its body when it was placed.</summary>
    private readonly struct FixedShape(ColliderState state, RigidBodyShape shape, JRigidBody body, float radius, Vector3 half, Vector3 centre, Quaternion turn, float reach)
    {
        public readonly ColliderState State = state;
        public readonly RigidBodyShape Shape = shape;
        public readonly JRigidBody Body = body;
        public readonly float Radius = radius;
        public readonly Vector3 Half = half;
        public readonly Vector3 Centre = centre;
        public readonly Quaternion Turn = turn;

        /// <summary>How far from <see cref="Centre"/> the shape can reach.</summary>
        public readonly float Reach = reach;

        public readonly bool Trigger = state.BuiltTrigger;

        public readonly int Layer = state.BuiltLayer;
    }
}

/// <summary>Spreads 64-bit keys made of two 32-bit halves over the buckets (the default hash folds the halves together).</summary>
internal sealed class PackedKeys : IEqualityComparer<long>
{
    public static readonly PackedKeys Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long obj) => (int)((ulong)(obj * -7046029254386353131L) >> 32);
}
