using System.Numerics;
using Controllers;
using Inventory;
using Nest;
using Props;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Builders;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Levels;
using Reedwater.Game.Tests.Levels;
using UI;

namespace Reedwater.Game.Tests.Nests;

/// <summary>
/// The test level with its nests where a test wants them, built by the level builder: egg stores, the counters,
/// the nest button and menu with the upgrade panel, the guide arrow and the death; the duck can dash and quack.
/// Nests need 5 sticks.
/// </summary>
internal sealed class NestPond
{
    public const int Needed = TestLevel.Needed;

    private NestPond(TestLevel pond) => Pond = pond;

    public TestLevel Pond { get; }

    public LevelObjects Built => Pond.Built;

    public GameHarness Game => Pond.Game;

    public GameEngine Engine => Pond.Engine;

    public NestBuilding[] Nests => Built.Nests;

    public LayAndHatchEgg[] Eggs => Built.EggsAndDeath.Eggs;

    public HudObjects Hud => Built.Hud;

    public StickBar StickBar => Built.StickBar;

    public SceneObject Controls => Built.Controls.Controls;

    public DeathBehaviour DeathBehaviour => Built.EggsAndDeath.Death;

    public DeathScreenObjects Screens => Built.EggsAndDeath.Screens;

    public NestGuideObjects Guide => Built.Guide;

    public NestMenuObjects Menu => Guide.Menu;

    public Upgrades Upgrades => Menu.Upgrades;

    public SceneObject Duck => Built.Duck;

    public DucklingsInventory Ducklings => Duck.GetComponent<DucklingsInventory>()!;

    public EnergyInventory Energy => Pond.Energy;

    public bool Paused => Engine.Time.TimeScale == 0f;

    /// <summary>
    /// A level with a nest at each of <paramref name="nestsAt"/> (records from <paramref name="records"/>, as the
    /// save brings them back, fresh ones past its end) and the duck starting at <paramref name="duckAt"/>.
    /// <paramref name="bought"/> are the purchases the shared record holds when the level starts;
    /// <paramref name="extra"/> runs last in the scene.
    /// </summary>
    public static NestPond Open(GameHarness game, Vector3[] nestsAt, NestData[]? records = null, Vector3? duckAt = null, Action<UpgradesProgression>? bought = null, Action<GameEngine, TestLevel>? extra = null)
    {
        LevelDefinition level = TestLevel.Definition(TestLevel.Pond(duckAt ?? new Vector3(0f, 0f, -6f), nestsAt));
        TestLevel built = TestLevel.Open(
            game,
            level,
            saved =>
            {
                TestLevel.SavedNests(records ?? [])(saved);
                bought?.Invoke(saved.savedUpgradesProgression);
            },
            extra);
        return new NestPond(built);
    }

    public StickTriggerEnter AddStick(Vector3 position) => Pond.AddStick(position);

    /// <summary>Puts the duck somewhere at once; the physics takes the jump over on its next step.</summary>
    public void PlaceDuck(Vector3 position) => Pond.PlaceDuck(position);

    public static NestData Finished(int eggs = 0) => new() { nestIsFinished = true, numberOfSticks = Needed, eggs = eggs };

    public void OpenMenu()
    {
        Game.Host.Click(UI.Hud.NestButtonName);
        Assert.True(Menu.Panel.ActiveSelf, "the nest menu did not open");
    }

    /// <summary>A button of the menu by name, found also while the menu is closed.</summary>
    public Button ButtonNamed(string name) =>
        new[] { Upgrades.dashUpgrade, Upgrades.beakUpgrade, Upgrades.speedUpgrade, Upgrades.scareUpgrade, Upgrades.nestUpgrade, Menu.Buttons.layButton, Menu.Buttons.hatchButton, Menu.Close }
            .FirstOrDefault(b => b.SceneObject.Name == name) ?? Game.Find(name).GetComponent<Button>()!;

    public string CostText(string button) => ButtonNamed(button).Transform.Find(UpgradePanel.CostTextName)!.SceneObject.GetComponent<TextLabel>()!.Text;

    /// <summary>How many of the line's markers are on.</summary>
    public int Markers(string button) => UpgradePanel.GetToggleHandler(ButtonNamed(button).SceneObject)!.visualSteps.Count(t => t.IsOn);

    public string InfoText => Menu.Info.GetComponent<TextLabel>()!.Text;
}
