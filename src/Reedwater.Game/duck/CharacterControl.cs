using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;

namespace Controllers;

/// <summary>Pushes the duck by the input axes every physics step and turns it toward the way it was pushed.</summary>
[ExecutionOrder(ExecutionOrders.DuckMovement)]
public sealed class CharacterControl : Behaviour
{
    private static readonly int IsSwimming = AnimatorHash.Of("IsSwimming");

    /// <summary>Turn rate factor per second: the share of the remaining turn taken per second.</summary>
    public float rotation = 3.8f;

    private readonly float _baseSpeed = 2f;
    private RigidBody _duck = null!;
    private AnimationController _animator = null!;
    private float _speed;
    private Vector3 _lookDir;
    private Vector3 _movement;
    private float x;
    private float z;

    /// <summary>The current speed, for tests and labels.</summary>
    internal float Speed => _speed;

    /// <summary>The velocity change of the last physics step.</summary>
    internal Vector3 Movement => _movement;

    /// <summary>Replaces any earlier modifier: the speed becomes the base speed times <paramref name="multiplier"/>.</summary>
    public void AddSpeedModifier(float multiplier)
    {
        _speed = _baseSpeed * multiplier;
        Log($"New speed: {_speed}");
    }

    protected override void Start()
    {
        _duck = GetComponent<RigidBody>()!;
        _animator = GetComponent<AnimationController>()!;
        _speed = _baseSpeed;
    }

    protected override void Update()
    {
        x = Input.GetAxis(InputSystem.Horizontal);
        z = Input.GetAxis(InputSystem.Vertical);

        // The push of the last physics step, not this frame's input: the first frame of input turns nothing.
        _lookDir = new Vector3(_movement.X, 0f, _movement.Z);

        if (x != 0f || z != 0f)
        {
            Vector3 heading = MathX.Slerp(Transform.Forward, _lookDir, rotation * Time.DeltaTime);
            if (heading.LengthSquared() > 1e-12f)
            {
                Transform.Rotation = MathX.LookRotation(heading, MathX.Up);
            }

            _animator.SetBool(IsSwimming, true);
        }
        else
        {
            _animator.SetBool(IsSwimming, false);
        }
    }

    protected override void FixedUpdate()
    {
        _movement = new Vector3(x, 0f, z) * (_speed * Time.FixedDeltaTime);
        _duck.AddForce(_movement, ForceMode.VelocityChange);
    }
}
