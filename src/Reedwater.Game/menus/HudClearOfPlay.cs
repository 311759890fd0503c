using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;

namespace UI;

/// <summary>
/// Keeps the pond's on-screen buttons (dash, quack, the nest button, pause) from hiding the play: a button
/// that stands over the duck or a creature that can catch it turns see-through until the spot is clear, and
/// answers clicks as before. Runs after every behaviour that colours the buttons.
/// </summary>
[ExecutionOrder(ExecutionOrders.HudFade)]
public sealed class HudClearOfPlay : Behaviour
{
    /// <summary>How much of a button shows while the play is behind it.</summary>
    public const float SeeThrough = 0.3f;

    /// <summary>Seconds of real time a button takes to fade either way.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>Reference pixels round a button within which the play counts as behind it.</summary>
    public const float Reach = 24f;

    /// <summary>Tags of what the buttons keep clear of, besides the duck.</summary>
    public static readonly string[] WatchedTags = [ObjectNames.PlayerTag, Controllers.DeathBehaviour.KillerTagAlligator, Controllers.DeathBehaviour.KillerTagBeaver];

    public List<Button> buttons = [];

    public Camera camera = null!;

    private readonly List<SceneObject> _watched = new(32);
    private readonly List<Vector2> _points = new(32);
    private readonly List<Graphic> _scratch = new(16);
    private Face[] _faces = [];

    /// <summary>How much of each button shows now, in the order of <see cref="buttons"/>.</summary>
    public float AlphaOf(int index) => _faces[index].Alpha;

    protected override void Start()
    {
        _faces = new Face[buttons.Count];
        for (int i = 0; i < buttons.Count; i++)
        {
            _scratch.Clear();
            buttons[i].SceneObject.GetComponentsInChildren(_scratch, includeInactive: true);
            _faces[i] = new Face([.. _scratch]);
        }
    }

    protected override void Update()
    {
        Vector2 screen = Engine.Gui.ScreenSize;
        _points.Clear();
        foreach (string tag in WatchedTags)
        {
            _watched.Clear();
            Engine.FindAllWithTag(tag, _watched);
            foreach (SceneObject watched in _watched)
            {
                if (camera.WorldToScreen(watched.Transform.Position, screen, out Vector2 at))
                {
                    _points.Add(at);
                }
            }
        }

        float reach = Reach * Engine.UI.Scale;
        float step = FadeSeconds > 0f ? Time.UnscaledDeltaTime / FadeSeconds : 1f;
        for (int i = 0; i < buttons.Count; i++)
        {
            Button button = buttons[i];
            bool covering = button.Visible && Covers(button.ScreenRect, reach);
            Face face = _faces[i];
            float target = covering ? SeeThrough : 1f;
            face.Alpha = face.Alpha < target ? MathF.Min(target, face.Alpha + step) : MathF.Max(target, face.Alpha - step);
            face.Apply();
        }
    }

    private bool Covers(Rect rect, float reach)
    {
        foreach (Vector2 p in _points)
        {
            if (p.X >= rect.X - reach && p.X <= rect.X + rect.Width + reach && p.Y >= rect.Y - reach && p.Y <= rect.Y + rect.Height + reach)
            {
                return true;
            }
        }

        return false;
    }

    // A button's graphics with the alpha each was given by whoever colours it, and the alpha last written here.
    private sealed class Face(Graphic[] graphics)
    {
        private readonly float[] _given = Init(graphics, g => g.Color.A);
        private readonly float[] _written = Init(graphics, g => g.Color.A);

        public float Alpha { get; set; } = 1f;

        public void Apply()
        {
            for (int i = 0; i < graphics.Length; i++)
            {
                Graphic g = graphics[i];
                Color now = g.Color;

                // Someone else wrote the colour since: theirs is the alpha to fade from.
                if (now.A != _written[i])
                {
                    _given[i] = now.A;
                }

                float a = _given[i] * Alpha;
                if (now.A != a)
                {
                    g.Color = now.WithAlpha(a);
                }

                _written[i] = a;
            }
        }

        private static float[] Init(Graphic[] graphics, Func<Graphic, float> read)
        {
            var values = new float[graphics.Length];
            for (int i = 0; i < graphics.Length; i++)
            {
                values[i] = read(graphics[i]);
            }

            return values;
        }
    }
}
