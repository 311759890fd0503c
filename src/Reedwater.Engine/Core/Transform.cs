using System.Numerics;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Core;

/// <summary>Placement of a scene object: local position, rotation and scale under its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    /// <summary>
    /// Needs its initialiser, as a default Quaternion is all zeros and no rotation; scale likewise
    /// would start at zero.
    /// </summary>
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>Counts every change of this transform's world placement; colliders and renderers compare it.</summary>
    public int Version { get; private set; }

    /// <summary>Set once a collider sits on this object: the physics world then hears of every move.</summary>
    internal bool CarriesColliders { get; set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children now, so that taking them in later makes no garbage.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>
    /// The live list, not a copy: adding or removing children while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            LocalPosition = Parent is null ? value : DetMath.Transform(value, Inverse(Parent.LocalToWorld));
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            // Undoes Refresh's product: world is parent * local, so local is inverse(parent) *
            // world.
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>Scale in world terms, ignoring rotation shear.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(MathX.Forward, Rotation);

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);

    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public Transform Root => Parent is null ? this : Parent.Root;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Hangs this transform under <paramref name="parent"/> (null: the scene root), keeping its world placement or its local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting to oneself is refused too, and it
        // throws before anything has changed.
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own child");
            }
        }

        // Read before the links change; afterwards these getters would answer for the new parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        // The newcomer goes last. TemplateCopy.StillAsMade compares child order, so a child moved
        // out and back can make its copy differ from its template.
        parent?._children.Add(this);
        // Runs with the new links in place but the local values still those held under the old
        // parent.
        SceneObject.OnReparented();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 3 under a parent of scale 2 gives 1.5; an axis the parent flattens to 0
            // gets 0 rather than a division by zero.
            _localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }

        // Covers the scale written straight to its field, and is the only marking when local
        // values are kept.
        MarkDirty();
        SceneObject.RefreshActiveAfterReparent();
    }

    public Vector3 TransformPoint(Vector3 local) => DetMath.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => DetMath.Transform(world, Inverse(LocalToWorld));

    /// <summary>
    /// Rotation only: scale and position play no part, so the vector keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void LookAt(Vector3 worldTarget) => Rotation = MathX.LookRotation(worldTarget - Position, MathX.Up);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string name)
    {
        // Among children of the same name, the earliest in the list wins.
        foreach (Transform child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    internal void RemoveChildOnDestroy(Transform child)
    {
        // Children go last first when their parent goes: looked for from the end, each is found at once.
        int at = _children.LastIndexOf(child);
        if (at >= 0)
        {
            _children.RemoveAt(at);
        }
    }

    /// <summary>A copy returned to the pool leaves its parent's children; nobody is told, nothing is kept.</summary>
    internal void LeaveParentQuietly()
    {
        // Local values stay, so world placement may shift; RestoreLocal overwrites them when the
        // copy is reused.
        Parent?._children.Remove(this);
        Parent = null;
        MarkDirty();
    }

    /// <summary>The local placement a reused copy starts from, exactly as its template left it.</summary>
    internal void RestoreLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Writes the fields directly, so the rotation is not normalised again and one marking
        // serves all three.
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkDirty();
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => DetMath.Invert(m, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    private void MarkDirty()
    {
        Version++;
        if (CarriesColliders)
        {
            SceneObject.Engine.Physics.MarkForSync(SceneObject);
        }

        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        foreach (Transform child in _children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }

        Matrix4x4 local = DetMath.Multiply(DetMath.Multiply(Matrix4x4.CreateScale(_localScale), Matrix4x4.CreateFromQuaternion(_localRotation)), Matrix4x4.CreateTranslation(_localPosition));
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = DetMath.Multiply(local, Parent.LocalToWorld);
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _worldDirty = false;
    }
}
