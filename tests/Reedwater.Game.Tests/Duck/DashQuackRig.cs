using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.UI;
using Reedwater.Game.Tests.Levels;
using Sound;
using UI;

namespace Reedwater.Game.Tests.Duck;

/// <summary>The test level with the duck's dash and quack as the level builder sets them up, controls panel included.</summary>
internal sealed class DashQuackRig
{
    private DashQuackRig(TestLevel pond) => Pond = pond;

    public TestLevel Pond { get; }

    public GameHarness Game => Pond.Game;

    public GameEngine Engine => Pond.Engine;

    public SceneObject Duck => Pond.Duck;

    public DuckSounds Sounds => Pond.Built.Sounds;

    public ControlsObjects Controls => Pond.Built.Controls;

    public DashingBehaviour Dash => Duck.GetComponent<DashingBehaviour>()!;

    public QuackingBehaviour Quack => Duck.GetComponent<QuackingBehaviour>()!;

    public Button DashFace => Controls.Dash.GetComponent<Button>()!;

    public Button QuackFace => Controls.Quack.GetComponent<Button>()!;

    public Image DashGauge => Controls.Dash.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;

    public Image HeatGauge => Controls.Quack.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;

    public double GameTime => Engine.Time.GameTime;

    public static DashQuackRig Open(GameHarness game) => new(TestLevel.Open(game));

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
