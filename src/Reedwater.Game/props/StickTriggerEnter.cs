using System.Numerics;
using Analytics;
using Inventory;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;

namespace Props;

/// <summary>
/// A stick on the pond: the duck picks it up by touching it, and it glides on its own when a carrier drops
/// it into the water or hands it to a nest.
/// </summary>
public sealed class StickTriggerEnter : Behaviour
{
    public const string FullLine = "Can't collect any more sticks. I'm a frikkin duck!";

    /// <summary>A glide ends once the stick is nearer its target than this.</summary>
    public const float ArrivalDistance = 0.1f;

    private static readonly int DoPickAndKeep = AnimatorHash.Of("DoPickAndKeep");

    private Collider _trigger = null!;
    private Collider _collider = null!;

    /// <summary>The "StickSpawnSpots" object; looked up before the first frame.</summary>
    public Transform positionPool = null!;

    private Transform _duckCarriedSticks = null!;
    private bool _shouldMove;
    private float speed = 1.2f;
    private Vector3 _targetPos;
    private bool _deleteOnPositionReached;
    private ClipPlayer _stickPickByDuckAnimation = null!;
    private AnimationController _duckAnimator = null!;
    private TutorialAnalytics _analytics = null!;

    /// <summary>A glide is under way.</summary>
    public bool IsGliding => _shouldMove;

    /// <summary>Where the glide under way ends.</summary>
    public Vector3 GlideTarget => _targetPos;

    /// <summary>Hangs the stick at the origin of <paramref name="targetParent"/>, facing its way, with both colliders off.</summary>
    public void PickStick(Transform targetParent)
    {
        _trigger.Enabled = false;
        _collider.Enabled = false;

        // A stick caught while it glides (one a beaver let fall) stays with its new carrier.
        StopGliding();
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Transform.SetParent(targetParent, worldPositionStays: false);

        // Every carried stick sits at the carrier's point, whatever the container it came from stood at.
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Starts (or replaces) a straight glide to <paramref name="targetPosition"/>; a deleting glide removes the stick on arrival.</summary>
    public void MoveStickToPos(Vector3 targetPosition, bool deleteStick)
    {
        _targetPos = targetPosition;
        _shouldMove = true;
        _deleteOnPositionReached = deleteStick;

        // Frame ticks only while gliding: a pond holds thousands of sticks lying still.
        Enabled = true;
    }

    /// <summary>Removes the stick; a child it holds goes back to the spawn spots where it is.</summary>
    public void DeleteStick()
    {
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SetParent(positionPool, worldPositionStays: true);
        }

        Engine.Destroy(SceneObject);
    }

    protected override void Awake() => TakeColliders();

    protected override void Start()
    {
        TakeColliders();
        SceneObject duck = Engine.FindWithTag(ObjectNames.PlayerTag)!;
        _duckAnimator = duck.GetComponent<AnimationController>()!;
        _stickPickByDuckAnimation = GetComponent<ClipPlayer>()!;
        _duckCarriedSticks = duck.Transform.Find(ObjectNames.CarriedSticks)!;
        positionPool = Engine.Find(ObjectNames.StickSpawnSpots)!.Transform;
        _analytics = Engine.Find(ObjectNames.Analytics)!.GetComponent<TutorialAnalytics>()!;
        if (!_shouldMove)
        {
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!_shouldMove)
        {
            return;
        }

        Transform.Position = MathX.MoveTowards(Transform.Position, _targetPos, speed * Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, _targetPos) < ArrivalDistance)
        {
            StopGliding();
            if (_deleteOnPositionReached)
            {
                DeleteStick();
            }
            else
            {
                // Lying in the pond again: collectable, but no longer solid.
                _trigger.Enabled = true;
                _collider.Enabled = false;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other) => PlayerIsTrigger(other);

    // True when a duck touched the stick, whether or not it had room for it.
    private bool PlayerIsTrigger(Collider other)
    {
        if (!other.CompareTag(ObjectNames.PlayerTag) || other.GetComponent<StickInventory>() is not { } inventory)
        {
            return false;
        }

        if (!inventory.collectingEnabled)
        {
            return true;
        }

        if (inventory.AddStick())
        {
            PickStick(_duckCarriedSticks);
            _duckAnimator.SetTrigger(DoPickAndKeep);
            _stickPickByDuckAnimation.Play();
            _analytics.IncrementSticks();
        }
        else
        {
            Log(FullLine);
        }

        return true;
    }

    // Pick-up still works while switched off: trigger calls reach a behaviour whatever its switch.
    private void StopGliding()
    {
        _shouldMove = false;

        // Before its first frame the stick still has to find the duck; it switches itself off then.
        if (Stage == Lifecycle.Running)
        {
            Enabled = false;
        }
    }

    private void TakeColliders()
    {
        _trigger = GetComponent<BoxCollider>()!;
        _collider = GetComponent<SphereCollider>()!;
    }
}
