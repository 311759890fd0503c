using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;
using UI;

namespace Nest;

/// <summary>
/// The guide arrow in a level with several nests: every frame it picks the nest nearest the duck, points the
/// arrow at it while the duck is farther than <see cref="distanceForActivating"/>, and makes it the nest the
/// stick progress and the nest menu show. Equal distances keep the nest earlier in the list.
/// </summary>
public sealed class ArrowPointing : Behaviour
{
    /// <summary>The arrow's visible mesh: shown or hidden, and turned.</summary>
    public MeshRenderer arrowMesh = null!;

    public Transform duck = null!;

    private NestBuilding? _currentNest;
    private float _distance;

    /// <summary>The candidate nests in order; at least one.</summary>
    public List<NestBuilding> nests = [];

    /// <summary>Closer than this the arrow hides.</summary>
    public float distanceForActivating = 3f;

    public StickBar stickBar = null!;

    public MultipleNestsHandler multipleNestsHandler = null!;

    /// <summary>The nearest nest: the one the stick progress, the nest menu and a death refer to. Null before the first frame.</summary>
    public NestBuilding? CurrentNest => _currentNest;

    public float Distance => _distance;

    protected override void Start()
    {
        SetClosestNest();
        MessageMultipleNestsHandler();
        SetStickBar();
    }

    protected override void Update()
    {
        if (nests.Count == 0)
        {
            return;
        }

        NestBuilding? before = _currentNest;
        SetClosestNest();
        if (_currentNest != before)
        {
            SetStickBar();
            MessageMultipleNestsHandler();
        }

        if (_distance < distanceForActivating)
        {
            DeactivateArrow();
        }
        else
        {
            ActivateAndSetArrow();
        }
    }

    private void SetClosestNest()
    {
        Vector3 at = duck.Position;
        NestBuilding candidate = nests[0];
        float best = Vector3.Distance(candidate.Transform.Position, at);
        for (int i = 1; i < nests.Count; i++)
        {
            float d = Vector3.Distance(nests[i].Transform.Position, at);
            if (d < best)
            {
                candidate = nests[i];
                best = d;
            }
        }

        _distance = best;
        _currentNest = candidate;
    }

    private void SetStickBar()
    {
        stickBar.nest = _currentNest!;
        stickBar.Init();
    }

    private void MessageMultipleNestsHandler() => multipleNestsHandler.ApplyClosestNest(_currentNest!.SceneObject);

    private void DeactivateArrow() => arrowMesh.Enabled = false;

    private void ActivateAndSetArrow()
    {
        arrowMesh.Enabled = true;
        arrowMesh.Transform.Rotation = MathX.LookRotation(_currentNest!.Transform.Position - duck.Position, MathX.Up);
    }
}

/// <summary>The guide arrow in a level with one nest: shown and turned toward it from where this object is while the duck is more than 3 away.</summary>
public sealed class NestLocation : Behaviour
{
    public const float HideWithin = 3f;

    /// <summary>From the duck to the nest, rewritten every frame tick.</summary>
    public float distance;

    public SceneObject duck = null!;

    /// <summary>The arrow, carrying a renderer.</summary>
    public SceneObject arrow = null!;

    public Transform nestPos = null!;

    private MeshRenderer _renderer = null!;

    protected override void Start() => _renderer = arrow.GetComponent<MeshRenderer>()!;

    protected override void Update()
    {
        distance = Vector3.Distance(duck.Transform.Position, nestPos.Position);
        if (distance > HideWithin)
        {
            _renderer.Enabled = true;
            arrow.Transform.Rotation = MathX.LookRotation(nestPos.Position - Transform.Position, MathX.Up);
        }
        else
        {
            _renderer.Enabled = false;
        }
    }
}
