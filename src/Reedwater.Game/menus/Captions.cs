using System.Numerics;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Sound;

namespace UI;

/// <summary>
/// Short captions for the sounds that carry meaning, for players who play without them: while the alligator is
/// close to the duck, and for a few seconds after a nest is finished. Shown only while the player has captions
/// switched on in the settings. It only reads the pond; play is the same with captions on or off.
/// </summary>
public sealed class Captions : Behaviour
{
    public const string ObjectName = "Captions";
    public const string AlligatorNear = "[ The alligator is close! ]";
    public const string NestFinished = "[ A nest is finished ]";

    /// <summary>
    /// Closer than this (metres, on the water) the alligator's caption shows: near enough to matter, while a
    /// duck at its start, with the alligator resting across the water, reads no warning.
    /// </summary>
    public const float NearDistance = 6f;

    /// <summary>How long a finished nest's caption stays, in real seconds.</summary>
    public const float NestSeconds = 3f;

    public Transform duck = null!;
    public NestBuilding[] nests = [];
    public SceneObject box = null!;
    public TextLabel label = null!;

    private readonly List<Transform> _alligators = new(2);
    private bool[] _finished = [];
    private float _nestShownFor;

    protected override void Start()
    {
        _finished = new bool[nests.Length];
        for (int i = 0; i < nests.Length; i++)
        {
            _finished[i] = nests[i].nestDataToSave.nestIsFinished;
        }

        var found = new List<SceneObject>(2);
        Engine.FindAllWithTag(AI.CreatureNames.AlligatorTag, found);
        foreach (SceneObject alligator in found)
        {
            _alligators.Add(alligator.Transform);
        }

        box.SetActive(false);
    }

    protected override void Update()
    {
        for (int i = 0; i < nests.Length; i++)
        {
            bool finished = nests[i].nestDataToSave.nestIsFinished;
            if (finished && !_finished[i])
            {
                _nestShownFor = NestSeconds;
            }

            _finished[i] = finished;
        }

        _nestShownFor = MathF.Max(0f, _nestShownFor - Time.UnscaledDeltaTime);
        string? text = AlligatorIsNear() ? AlligatorNear : _nestShownFor > 0f ? NestFinished : null;
        bool show = text is not null && SoundSettings.For(Engine).Captions;
        if (show)
        {
            label.Text = text!;
        }

        if (box.ActiveSelf != show)
        {
            box.SetActive(show);
        }
    }

    private bool AlligatorIsNear()
    {
        Vector3 at = duck.Position;
        foreach (Transform alligator in _alligators)
        {
            if (alligator.SceneObject.ActiveInHierarchy)
            {
                Vector3 d = alligator.Position - at;
                if (d.X * d.X + d.Z * d.Z < NearDistance * NearDistance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The caption strip low on the pond's interface, over the controls.</summary>
    public static Captions AddToLevel(GameEngine engine, SceneObject hud, Transform duck, NestBuilding[] nests)
    {
        SceneObject holder = hud.AddChild(ObjectName);
        holder.AddComponent(new Panel { FillParent = true, Color = Color.Clear });
        SceneObject box = MenuKit.AddPanel(holder, "CaptionBox", Anchors.Bottom, new Vector2(0f, -150f), new Vector2(520f, 48f), Color.FromBytes(12, 30, 40, 230), 16f);
        TextLabel label = MenuKit.AddText(box, "CaptionText", "", Anchors.Center, Vector2.Zero, new Vector2(500f, 40f), 24f, MenuKit.Ink, shadow: false);
        Captions captions = holder.AddComponent<Captions>();
        captions.duck = duck;
        captions.nests = nests;
        captions.box = box;
        captions.label = label;
        return captions;
    }
}
