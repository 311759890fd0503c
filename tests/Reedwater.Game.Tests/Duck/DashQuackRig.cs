using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using Reedwater.Game.Tests.Props;
using Sound;
using UI;

namespace Reedwater.Game.Tests.Duck;

/// <summary>The test pond with the duck's dash and quack set up as a level sets them up, controls panel included.</summary>
internal sealed class DashQuackRig
{
    private DashQuackRig(TestPond pond, DuckSounds sounds, ControlsObjects controls)
    {
        Pond = pond;
        Sounds = sounds;
        Controls = controls;
    }

    public TestPond Pond { get; }

    public GameHarness Game => Pond.Game;

    public GameEngine Engine => Pond.Engine;

    public DuckSounds Sounds { get; }

    public ControlsObjects Controls { get; }

    public DashingBehaviour Dash => Pond.Duck.GetComponent<DashingBehaviour>()!;

    public QuackingBehaviour Quack => Pond.Duck.GetComponent<QuackingBehaviour>()!;

    public Button DashFace => Controls.Dash.GetComponent<Button>()!;

    public Button QuackFace => Controls.Quack.GetComponent<Button>()!;

    public Image DashGauge => Controls.Dash.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;

    public Image HeatGauge => Controls.Quack.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;

    public double GameTime => Engine.Time.GameTime;

    public static DashQuackRig Open(GameHarness game)
    {
        DuckSounds sounds = null!;
        ControlsObjects controls = null!;
        TestPond pond = TestPond.Open(game, (e, p) =>
        {
            sounds = SoundSetup.AddToLevel(e, p.Duck);
            controls = DuckActions.AddToLevel(e, p.Duck, sounds);
        });
        return new DashQuackRig(pond, sounds, controls);
    }

    /// <summary>Holds the key for two frames and lets it go: one press, one release.</summary>
    public void Tap(Key key)
    {
        Game.Input.Set(key, true);
        Game.Step(2);
        Game.Input.Set(key, false);
        Game.Step();
    }

    /// <summary>A mouse click in the middle of a button, as laid out in the last frame.</summary>
    public void Click(Button button) => Game.Host.Click(button.ScreenRect.Center);
}
