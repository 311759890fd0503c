using System.Numerics;
using Controllers;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Scenes;
using Reedwater.Game.Tests.Props;
using UI;

namespace Reedwater.Game.Tests.Nests;

/// <summary>
/// The test pond with nests as a level sets them up: egg stores, the counters, the nest button and menu with
/// the upgrade panel, the guide arrow and the death; the duck can dash and quack. Nests need 5 sticks.
/// </summary>
internal sealed class NestPond
{
    public const int Needed = 5;
    public const float LayCost = 4f;
    public const float HatchCost = 5f;

    private NestPond(TestPond pond) => Pond = pond;

    public TestPond Pond { get; }

    public GameHarness Game => Pond.Game;

    public GameEngine Engine => Pond.Engine;

    public NestBuilding[] Nests { get; private set; } = [];

    public LayAndHatchEgg[] Eggs { get; private set; } = [];

    public HudObjects Hud { get; private set; } = null!;

    public StickBar StickBar { get; private set; } = null!;

    public SceneObject Controls { get; private set; } = null!;

    public DeathBehaviour DeathBehaviour { get; private set; } = null!;

    public DeathScreenObjects Screens { get; private set; } = null!;

    public NestGuideObjects Guide { get; private set; } = null!;

    public NestMenuObjects Menu => Guide.Menu;

    public Upgrades Upgrades => Menu.Upgrades;

    public SceneObject Duck => Pond.Duck;

    public DucklingsInventory Ducklings => Duck.GetComponent<DucklingsInventory>()!;

    public bool Paused => Engine.Time.TimeScale == 0f;

    /// <summary>
    /// A level with a nest at each of <paramref name="nestsAt"/> (records from <paramref name="records"/>, fresh
    /// ones past its end) and the duck at <paramref name="duckAt"/>. <paramref name="bought"/> are the purchases
    /// the shared record holds when the level starts; <paramref name="extra"/> runs last in the scene.
    /// </summary>
    public static NestPond Open(GameHarness game, Vector3[] nestsAt, NestData[]? records = null, Vector3? duckAt = null, Action<UpgradesProgression>? bought = null, Action<GameEngine, NestPond>? extra = null)
    {
        NestPond nests = null!;
        TestPond pond = TestPond.Open(game, (e, p) =>
        {
            nests = new NestPond(p);
            bought?.Invoke(GlobalControl.Instance.savedGame.savedUpgradesProgression);
            p.Duck.Transform.Position = duckAt ?? new Vector3(0f, 0f, -6f);
            p.Duck.AddComponent(new DashingBehaviour());
            p.Duck.AddComponent(new QuackingBehaviour());
            p.Duck.Transform.Find(ObjectNames.QuackingCone)!.SceneObject.AddComponent(new QuackingArea { volume = 10f });

            nests.Nests = LevelProps.AddNests(e, LayoutFor(nestsAt));
            nests.Eggs = new LayAndHatchEgg[nestsAt.Length];
            for (int i = 0; i < nestsAt.Length; i++)
            {
                nests.Nests[i].nestDataToSave = records is not null && i < records.Length ? records[i] : new NestData();
                nests.Eggs[i] = EggsAndDeath.AddEggs(nests.Nests[i], LayCost, HatchCost);
            }

            nests.Hud = UI.Hud.AddToLevel(e);
            nests.StickBar = LevelProps.AddCounters(nests.Hud, nests.Nests[0]);
            nests.Controls = new SceneObject(e, ControlsPanel.ControlsName);
            nests.Controls.AddComponent(new Panel { FillParent = true, Color = Reedwater.Engine.Maths.Color.Clear });
            (nests.DeathBehaviour, nests.Screens) = EggsAndDeath.AddDeath(e, p.Duck, nests.Controls, [new Vector3(-12f, 0f, 0f)]);
            nests.Guide = NestGuide.AddToLevel(e, p.Duck, nests.Nests, nests.Eggs, nests.Hud, nests.StickBar, nests.Controls, nests.DeathBehaviour);
            extra?.Invoke(e, nests);
        });
        game.Step();
        return nests;
    }

    /// <summary>The pond's nests as a level lays them out: one rock under each nest, in order, each nest needing <see cref="Needed"/> sticks.</summary>
    public static PondLayout LayoutFor(Vector3[] nestsAt) =>
        new(20f, 20f, 0f, 1, Vector2.Zero, [.. nestsAt.Select(at => new RockSpot(at.X, at.Z, 0.8f))])
        {
            Nests = [.. nestsAt.Select((_, i) => new NestSpot(i, Needed, Pile: false))],
        };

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
