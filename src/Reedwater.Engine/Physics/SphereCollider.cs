/*
 * Keeps a sphere's radius and calls ShapeChanged on every assignment, even of an equal value.
 */
namespace Reedwater.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    protected internal override void StartAfresh(Core.Component asMade)
    {
        base.StartAfresh(asMade);
        float radius = ((SphereCollider)asMade)._radius;
        // An equal radius skips the setter, and with it ShapeChanged.
        if (_radius != radius)
        {
            Radius = radius;
        }
    }
}
