using System.Numerics;
using Controllers;
using Inventory;
using Nest;
using Reedwater.Engine.Analytics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;
using Reedwater.Engine.UI;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Tests.Levels;
using UI;

namespace Reedwater.Game.Tests.Duck;

[Collection(SharedStoreCollection.Name)]
public class DeathTests
{
    private const string Alligator = "Alligator";
    private const string Beaver = "Beaver";

    private static readonly Vector3 NestAt = new(4f, 0f, 4f);
    private static readonly Vector3 AlligatorHome = new(-8f, 0f, 8f);
    private static readonly Vector3 BeaverHome = new(8f, 0f, -8f);
    /// <summary>
    /// None of these spots is the alligator's home, so finding it on one of them proves that it was
    /// moved.
    /// </summary>
    private static readonly Vector3[] AlligatorSpots = [new(-6f, 0f, -6f), new(6f, 0f, 6f), new(0f, 0f, 7f)];

    /// <summary>Kills the duck as the alligator's mouth and a beaver's body do: with the nearest collider from itself upward.</summary>
    private sealed class StandInKiller : Behaviour
    {
        /// <summary>
        /// A percentage of the energy the duck has at that moment, not of a fixed amount: 50 takes
        /// 10 down to 5, and 20 after that takes 5 down to 4.
        /// </summary>
        public float percentEnergyLost;

        /// <summary>
        /// The alligator's mouth is a trigger and the beaver's body is solid, so the two report
        /// their touch through different callbacks; both end in Kill.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Kill(other);

        protected override void OnCollisionEnter(Collision collision) => Kill(collision.Collider);

        private void Kill(Collider other)
        {
            if (!other.SceneObject.CompareTag(ObjectNames.PlayerTag))
            {
                return;
            }

            DeathBehaviour death = Engine.Find(EggsAndDeath.DeathBehaviourName)!.GetComponent<DeathBehaviour>()!;
            // The collider handed over becomes the death's Enemy, and its object's tag tells who
            // struck. The search starts at the killer's own object, so the tag has to sit on the
            // mouth or body that carries the collider, not on the root.
            death.StartDeath(this, percentEnergyLost, SceneObject.GetComponentInParent<Collider>()!);
        }
    }

    /// <summary>
    /// Holds the objects of one opened level, fetched once in Open, so that a test need not look
    /// them up again after a death has hidden some and moved others.
    /// </summary>
    private sealed class Death
    {
        public required GameHarness Game { get; init; }

        public required TestLevel Pond { get; init; }

        public required NestBuilding Nest { get; init; }

        public required DeathBehaviour Behaviour { get; init; }

        public required DeathScreenObjects Screens { get; init; }

        public required SceneObject Controls { get; init; }

        public required HudObjects Hud { get; init; }

        /// <summary>
        /// The root is what gets sent to another spot after a kill, while the mouth below it is
        /// what strikes; moving the root carries the mouth along.
        /// </summary>
        public required Transform AlligatorRoot { get; init; }

        public required Transform AlligatorMouth { get; init; }

        public required Transform BeaverRoot { get; init; }

        public required Transform BeaverBody { get; init; }

        public GameEngine Engine => Game.Engine;

        public Transform Duck => Pond.Duck.Transform;

        /// <summary>
        /// True while game time is stopped. It says nothing about why, so it also holds while the
        /// nest menu is open.
        /// </summary>
        public bool Paused => Engine.Time.TimeScale == 0f;

        // Into the killer's reach; the next physics step reports the touch.
        public void MeetKiller(string killer)
        {
            Transform at = killer == Alligator ? AlligatorMouth : BeaverBody;
            // The duck can be put right inside the mouth, which is a trigger. The beaver is solid,
            // so the duck starts 0.7 behind it and swims into it at 2 units a second, which gives
            // a proper collision.
            Vector3 side = killer == Alligator ? Vector3.Zero : new Vector3(0f, 0f, -0.7f);
            Pond.PlaceDuck(at.Position + side);
            if (killer == Beaver)
            {
                Pond.Duck.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 2f);
            }

            Assert.True(Game.RunUntil(() => Paused, 30), "the killer never struck");
        }
    }

    // The test level with its nest at NestAt holding `held` of `needed`, and stand-ins for the alligator and a beaver.
    private static Death Open(GameHarness game, int needed, int held, float energy, int carried = 0)
    {
        // The callback fills these in while the level is being opened, so they may be read once
        // TestLevel.Open has returned.
        Transform alligator = null!, mouth = null!, beaver = null!, body = null!;
        TestLevel pond = TestLevel.Open(
            game,
            TestLevel.Definition(TestLevel.PondWithNest(NestAt, needed, rockRadius: 1f)),
            TestLevel.SavedNests(new NestData { numberOfSticks = held, nestIsFinished = held >= needed }),
            (e, p) =>
            {
                // The mouth two levels below the alligator's root, the body right under the beaver's.
                var alligatorRoot = new SceneObject(e, Alligator);
                alligatorRoot.Transform.Position = AlligatorHome;
                // The offsets add up along the chain, so the mouth lies 1.5 ahead of the root, at
                // (-8, 0, 9.5).
                SceneObject jaw = alligatorRoot.AddChild("Head", new Vector3(0f, 0f, 1f)).AddChild("Mouth", new Vector3(0f, 0f, 0.5f));
                jaw.Tag = Alligator;
                jaw.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
                jaw.AddComponent(new StandInKiller { percentEnergyLost = 50f });

                var beaverRoot = new SceneObject(e, Beaver);
                beaverRoot.Transform.Position = BeaverHome;
                SceneObject beaverBody = beaverRoot.AddChild("Body");
                beaverBody.Tag = Beaver;
                beaverBody.AddComponent(new SphereCollider { Radius = 0.4f });
                beaverBody.AddComponent(new StandInKiller { percentEnergyLost = 20f });

                // The stand-in's spots to go to after a kill, where a level with an alligator has its lair spots.
                SceneObject spots = e.Find(EggsAndDeath.AlligatorMoveSpotsName)!;
                foreach (Vector3 spot in AlligatorSpots)
                {
                    spots.AddChild("Spot", spot);
                }

                (alligator, mouth, beaver, body) = (alligatorRoot.Transform, jaw.Transform, beaverRoot.Transform, beaverBody.Transform);
            });
        NestBuilding nest = pond.Nests[0];
        DeathBehaviour behaviour = pond.Built.EggsAndDeath.Death;
        DeathScreenObjects screens = pond.Built.EggsAndDeath.Screens;
        SceneObject controls = pond.Built.Controls.Controls;
        HudObjects hud = pond.Built.Hud;
        // Energy and carried sticks are set on the finished level, so they are the values the duck
        // has when it meets a killer.
        pond.Energy.energy = energy;
        pond.Carry(carried);
        return new Death
        {
            Game = game,
            Pond = pond,
            Nest = nest,
            Behaviour = behaviour,
            Screens = screens,
            Controls = controls,
            Hud = hud,
            AlligatorRoot = alligator,
            AlligatorMouth = mouth,
            BeaverRoot = beaver,
            BeaverBody = body,
        };
    }

    // killer, carried sticks → energy left, sticks still carried, energy lost in the statistics
    [Theory]
    [InlineData(Alligator, 3, 5f, 2)]
    [InlineData(Beaver, 0, 8f, 0)]
    public void With_the_nest_unfinished_the_death_screen_shows_for_three_real_seconds_and_the_nest_is_emptied(string killer, int carried, float energyLeft, int kept)
    {
        using var game = new GameHarness();
        Death death = Open(game, needed: 10, held: 7, energy: 10f, carried);
        // A dash blocked until 1000 and a heat of 80 are values the return has to clear. Left at
        // their starting values, they would not show whether it had reset them.
        death.Pond.Duck.GetComponent<DashingBehaviour>()!.nextDash = 1000f;
        death.Pond.Duck.GetComponent<QuackingBehaviour>()!.overHeat = 80f;
        Vector3 beaverAt = death.BeaverRoot.Position;

        death.MeetKiller(killer);
        double diedAt = game.Engine.Time.UnscaledTime;
        double gameTime = game.Engine.Time.GameTime;
        Assert.Equal(killer, death.Behaviour.Enemy!.SceneObject.Tag);
        Assert.Equal(energyLeft, death.Pond.Energy.energy);
        Assert.Equal(kept, death.Pond.Sticks.numberOfSticks);
        Assert.Equal(kept, death.Pond.Carried.ChildCount);
        // A stick that is no longer carried must lie loose in the water: of three, two are kept
        // and one falls. With none carried, none falls.
        Assert.Equal(carried - kept, death.Pond.LooseSticks.Transform.ChildCount);
        Assert.True(death.Screens.YouDied.ActiveSelf);
        Assert.False(death.Screens.RespawnToNest.ActiveSelf);
        Assert.False(death.Controls.ActiveSelf);

        // The wait is in real time: game time stands still and nothing is restored before the three seconds.
        game.Step(170);
        Assert.True(death.Paused);
        Assert.Equal(gameTime, game.Engine.Time.GameTime);
        Assert.True(death.Screens.YouDied.ActiveSelf);
        Assert.Equal(7, death.Nest.GETNumberOfSticks());

        Assert.True(game.RunUntil(() => !death.Paused, 20));
        // Counted from the strike in unscaled time. The wait may run over by up to two frames, and
        // the small amount below three allows for rounding.
        Assert.InRange(game.Engine.Time.UnscaledTime - diedAt, 3f - 1e-3f, 3f + 2f / 60f);
        Assert.False(death.Screens.YouDied.ActiveSelf);
        Assert.True(death.Controls.ActiveSelf);
        Assert.Equal(0, death.Nest.GETNumberOfSticks());
        Assert.False(death.Nest.GETNestFinished());
        Assert.Equal(Vector3.Zero, death.Duck.Position);
        Assert.Equal(Vector3.Zero, death.Pond.Duck.GetComponent<RigidBody>()!.Velocity);
        // nextDash equal to the present game time means the dash is ready at once, with nothing
        // left of the 1000 set above.
        Assert.Equal(game.Engine.Time.GameTime, death.Pond.Duck.GetComponent<DashingBehaviour>()!.nextDash);
        Assert.Equal(0f, death.Pond.Duck.GetComponent<QuackingBehaviour>()!.overHeat);

        // Only the alligator is sent away, to one of its spots.
        if (killer == Alligator)
        {
            Assert.Contains(death.AlligatorRoot.Position, AlligatorSpots);
        }
        else
        {
            Assert.Equal(AlligatorHome, death.AlligatorRoot.Position);
            Assert.Equal(beaverAt, death.BeaverRoot.Position);
        }

        AnalyticsEvent quit = death.Pond.QuitStatistics();
        Assert.Equal((killer == Alligator ? 1 : 0, killer == Beaver ? 1 : 0), ((int)quit["alligatorKill"]!, (int)quit["beaverKill"]!));
        Assert.Equal(10f - energyLeft, Assert.IsType<float>(quit["totalPeasLost"]));
    }

    [Fact]
    public void A_death_after_a_death_runs_from_its_start()
    {
        using var game = new GameHarness();
        Death death = Open(game, needed: 10, held: 7, energy: 10f);
        death.MeetKiller(Alligator);
        Assert.True(game.RunUntil(() => !death.Paused, 400));
        // Three seconds let the two-second grace after the return run out; a beaver's touch during
        // it would not kill.
        game.Step(180);

        // The second death pauses, shows its screen, costs its own share and brings the duck back again.
        death.MeetKiller(Beaver);
        Assert.Equal(Beaver, death.Behaviour.Enemy!.SceneObject.Tag);
        // The second share is taken from what the first one left: 10 loses half and becomes 5, and
        // 20 percent of 5 is 1, which leaves 4.
        Assert.Equal(4f, death.Pond.Energy.energy);
        Assert.True(death.Screens.YouDied.ActiveSelf);
        game.Step(170);
        Assert.True(death.Paused);
        Assert.True(game.RunUntil(() => !death.Paused, 20));
        Assert.False(death.Screens.YouDied.ActiveSelf);
        Assert.Equal(Vector3.Zero, death.Duck.Position);

        AnalyticsEvent quit = death.Pond.QuitStatistics();
        Assert.Equal((1, 1), ((int)quit["alligatorKill"]!, (int)quit["beaverKill"]!));
    }

    [Theory]
    [InlineData(Alligator, false)]
    [InlineData(Beaver, true)]
    public void With_the_nest_finished_the_game_waits_behind_the_respawn_to_nest_screen_until_the_player_goes_back(string killer, bool byKey)
    {
        using var game = new GameHarness();
        Death death = Open(game, needed: 10, held: 10, energy: 10f, carried: 1);
        death.Pond.Duck.GetComponent<DucklingsInventory>()!.ducklingCount = 2;
        // Switched on beforehand, so that its absence from what is drawn later is the doing of the
        // death.
        death.Hud.NestButton.SetActive(true);

        death.MeetKiller(killer);
        Vector3 diedAt = death.Duck.Position;
        Assert.True(death.Screens.RespawnToNest.ActiveSelf);

        // The screen says who caught the duck, as the death screen does, and the button where the duck goes;
        // the nest's button, of no use from here, is not left showing behind it.
        game.Step();
        Transform card = death.Screens.RespawnToNest.Transform.Find("Card")!;
        TextLabel title = card.Find(DeathScreens.TitleName)!.SceneObject.GetComponent<TextLabel>()!;
        TextLabel message = card.Find(DeathScreens.MessageName)!.SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal(DeathScreen.TitleFor(killer), title.Text);
        Assert.Contains("nest", message.Text, StringComparison.Ordinal);
        // The title has to end at least 8 units above the message. The rectangles come from the
        // frame just played, so that step must stay ahead of this check.
        Assert.True(title.ScreenRect.Y + title.ScreenRect.Height + 8f <= message.ScreenRect.Y, $"{title.ScreenRect} touches {message.ScreenRect}");
        string caption = death.Screens.RespawnButton.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!.Text;
        Assert.StartsWith("Back to the start", caption);
        Assert.Equal(0, death.Pond.Sticks.numberOfSticks);
        Assert.False(death.Hud.NestProgress.ActiveInHierarchy);
        Assert.DoesNotContain(game.Engine.UI.Drawn, w => w.SceneObject == death.Hud.NestButton);

        // Five seconds, longer than the three after which the other screen sends the duck back by
        // itself. This screen must have no such timer.
        game.Step(300);
        Assert.True(death.Paused);
        Assert.False(death.Screens.YouDied.ActiveSelf);
        Assert.False(death.Controls.ActiveSelf);
        Assert.Equal(10, death.Nest.GETNumberOfSticks());
        Assert.True(death.Nest.GETNestFinished());
        Assert.Equal(diedAt, death.Duck.Position);

        // Either way of going back has to lead to the same state. The checks follow with no step
        // between, so Press and Click themselves have to play the frames that the input needs.
        if (byKey)
        {
            game.Host.Press(DeathScreens.RespawnKey);
        }
        else
        {
            game.Host.Click(DeathScreens.RespawnButtonName);
        }

        Assert.False(death.Paused);
        Assert.False(death.Screens.RespawnToNest.ActiveSelf);
        Assert.True(death.Controls.ActiveSelf);
        Assert.True(death.Hud.NestProgress.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, death.Duck.Position);
        Assert.Equal(2, death.Pond.Duck.GetComponent<DucklingsInventory>()!.ducklingCount);
        Assert.Equal(10, death.Nest.GETNumberOfSticks());
        // After the beaver's kill the alligator must not be on one of the spots; the comparison
        // covers both killers in one line.
        Assert.Equal(killer == Alligator, AlligatorSpots.Contains(death.AlligatorRoot.Position));
    }

    [Fact]
    public void An_enter_still_held_when_the_respawn_to_nest_screen_opens_does_not_bring_the_duck_back()
    {
        using var game = new GameHarness();
        Death death = Open(game, needed: 3, held: 3, energy: 0f);
        // Enter goes down before the strike and comes up with the screen open. The release alone
        // must not count as a press there, or a player holding the key would skip the screen
        // unseen.
        game.Input.Set(Key.Enter, true);
        game.Step();

        death.MeetKiller(Alligator);
        game.Step();
        game.Input.Set(Key.Enter, false);
        game.Step(2);

        Assert.True(death.Paused);
        Assert.True(death.Screens.RespawnToNest.ActiveSelf);
    }

    [Theory]
    [InlineData(Alligator, 0)]
    [InlineData(Beaver, 4)]
    public void The_death_screen_names_the_killer_and_counts_down_in_real_seconds(string killer, int held)
    {
        using var game = new GameHarness();
        Death death = Open(game, needed: 10, held, energy: 0f);

        death.MeetKiller(killer);
        game.Step();
        TextLabel title = death.Screens.YouDied.Transform.Find("Card")!.Find(DeathScreens.TitleName)!.SceneObject.GetComponent<TextLabel>()!;
        TextLabel message = death.Screens.YouDied.Transform.Find("Card")!.Find(DeathScreens.MessageName)!.SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal(DeathScreen.TitleFor(killer), title.Text);
        // Guards the line above: it would also hold if both killers had the same title.
        Assert.NotEqual(DeathScreen.TitleFor(killer == Alligator ? Beaver : Alligator), title.Text);
        Assert.EndsWith("3...", message.Text);
        // The message speaks of the nest just when there were sticks in it to lose.
        Assert.Equal(held > 0, message.Text.Contains("nest", StringComparison.Ordinal));

        // With the step above, 66 frames or 1.1 s have passed, so two is showing; 60 more make 2.1
        // s and bring up one.
        game.Step(65);
        Assert.EndsWith("2...", message.Text);
        game.Step(60);
        Assert.EndsWith("1...", message.Text);
    }
    // who kills the duck besides the alligator: a beaver in the same physics step, a second beaver in that step,
    // or a beaver while the death screen is up
    [Theory]
    [InlineData("beaver, same step")]
    [InlineData("two beavers, same step")]
    [InlineData("beaver on the death screen")]
    public void A_death_under_way_ignores_further_kills_until_the_duck_is_back(string second)
    {
        using var game = new GameHarness();
        Death death = Open(game, needed: 10, held: 4, energy: 10f, carried: 3);
        string first = Alligator;
        if (second != "beaver on the death screen")
        {
            // Beside the mouth, or beside a second beaver, so that one step reports both touches.
            Vector3 at = death.AlligatorMouth.Position;
            if (second == "two beavers, same step")
            {
                // A second beaver is built like the first, 0.6 to the other side of the point.
                // With radii of 0.4, both bodies come within 0.2 of the duck's centre when it is
                // placed there.
                SceneObject other = new(game.Engine, Beaver);
                SceneObject body = other.AddChild("Body");
                body.Tag = Beaver;
                body.AddComponent(new SphereCollider { Radius = 0.4f });
                body.AddComponent(new StandInKiller { percentEnergyLost = 20f });
                other.Transform.Position = at + new Vector3(-0.6f, 0f, 0f);
                // Takes the alligator out of the contest. The meeting point was read before this
                // move, so it stays where the mouth used to be.
                death.AlligatorRoot.Position = new Vector3(-12f, 0f, -12f);
                first = Beaver;
            }

            death.BeaverRoot.Position = at + new Vector3(0.6f, 0f, 0f);
            // Lets the killers settle in their new places before the duck arrives, so that the
            // next physics step finds both touches.
            game.Step();
            death.Pond.PlaceDuck(at);
            Assert.True(game.RunUntil(() => death.Paused, 30), "no killer struck");
        }
        else
        {
            death.MeetKiller(Alligator);
            game.Step(20);
            // Time is stopped, so the physics reports no touch now. The second death is started by
            // hand, through the same DuckDied that would run for it.
            death.BeaverBody.SceneObject.GetComponent<StandInKiller>()!.StartRoutine(
                death.Behaviour.DuckDied(20f, death.BeaverBody.SceneObject.GetComponent<Collider>()!));
            game.Step();
        }

        // One stick let fall, one share of the energy lost, whoever struck first.
        Assert.Equal(2, death.Pond.Sticks.numberOfSticks);
        Assert.Equal(1, death.Pond.LooseSticks.Transform.ChildCount);
        float left = death.Pond.Energy.energy;
        // Which of two touches in one step is reported first is left open, so 5 for the alligator
        // and 8 for a beaver are both right. Had two deaths counted, 4 would be left, or 6.4 after
        // two beavers.
        Assert.True(left is 5f or 8f, $"energy left {left}");
        Assert.True(game.RunUntil(() => !death.Paused, 400));
        // Ten more frames after the return give a second death that had merely been put off the
        // time to show itself.
        game.Step(10);
        Assert.False(death.Paused);
        Assert.Equal(0, death.Nest.GETNumberOfSticks());

        AnalyticsEvent quit = death.Pond.QuitStatistics();
        Assert.Equal(1, (int)quit["alligatorKill"]! + (int)quit["beaverKill"]!);
        // With the alligator and a beaver in one step either may get the kill, so just the total
        // of one is checked. In the other two cases the killer is known.
        if (second != "beaver, same step")
        {
            Assert.Equal(first == Alligator ? 1 : 0, (int)quit["alligatorKill"]!);
        }
    }

    [Fact]
    public void After_a_return_the_duck_blinks_for_two_seconds_and_a_beaver_on_its_starting_spot_cannot_catch_it_meanwhile()
    {
        using var game = new GameHarness();
        Death death = Open(game, needed: 10, held: 0, energy: 10f);
        // The duck's own body blinks; the guide arrow that rides along keeps to its own rules.
        var renderers = new List<MeshRenderer>();
        death.Pond.Duck.Transform.Find("Model")!.SceneObject.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);

        death.MeetKiller(Alligator);

        // A beaver waits where the duck comes back.
        death.BeaverRoot.Position = Vector3.Zero;
        Assert.True(game.RunUntil(() => !death.Paused, 400));
        double backAt = game.Engine.Time.GameTime;
        Assert.True(death.Behaviour.IsUntouchable);

        bool hidden = false, shown = false;
        // The condition also does the watching: it runs once a frame, fails if the game pauses,
        // and notes whether the renderers were hidden together and shown together. A blink needs
        // both. 200 frames are 3.3 seconds, enough for a grace of two.
        Assert.True(game.RunUntil(
            () =>
            {
                Assert.False(death.Paused, "caught again during the grace");
                hidden |= renderers.All(r => !r.Enabled);
                shown |= renderers.All(r => r.Enabled);
                return !death.Behaviour.IsUntouchable;
            },
            200));
        Assert.InRange(game.Engine.Time.GameTime - backAt, RespawnGrace.GraceSeconds - 0.02f, RespawnGrace.GraceSeconds + 0.04f);
        Assert.True(hidden && shown, "the duck did not blink");
        // One more frame after the grace lets the renderers come back on, so that the duck does
        // not stay invisible when the grace ends in a hidden phase.
        game.Step();
        Assert.All(renderers, r => Assert.True(r.Enabled));

        // Once the grace is over, a fresh touch kills as before.
        death.BeaverRoot.Position = BeaverHome;
        // The beaver was touching the duck, and a touch is reported when it begins. These steps
        // let the old contact end, so that the next meeting counts as a new one.
        game.Step(3);
        death.MeetKiller(Beaver);
        Assert.True(death.Screens.YouDied.ActiveSelf);
    }

    [Fact]
    public void Closing_the_nest_menu_beside_a_beaver_gives_the_same_grace_as_a_return()
    {
        using var game = new GameHarness();
        Death death = Open(game, needed: 10, held: 0, energy: 10f);
        GameEngine e = game.Engine;
        // A menu put together by hand: the nest and the controls are those of the level, while the
        // button, the panel and the statistics are bare objects for it to switch on and off.
        NestButton menu = new SceneObject(e, "NestOverlay").AddComponent<NestButton>();
        menu.nest = death.Nest;
        menu.controls = death.Controls;
        menu.nestButton = new SceneObject(e, "NestButton");
        menu.nestMenuUI = new SceneObject(e, "NestMenu");
        menu.statistics = new SceneObject(e, "Statistics");
        // Plays a frame so that the new menu component has started before it is used.
        game.Step();

        menu.ExpandNestMenu();
        game.Step(5);

        // The beaver swims up while time stands still; the menu closes with it at the duck's side.
        death.BeaverRoot.Position = death.Duck.Position + new Vector3(0f, 0f, 0.7f);
        game.Step(5);
        menu.CloseNestMenu();
        double closedAt = e.Time.GameTime;
        // Checked with no step in between: the grace must begin in the closing call itself, since
        // the beaver is already at the duck's side when time runs again.
        Assert.True(death.Behaviour.IsUntouchable);
        Assert.True(game.RunUntil(
            () =>
            {
                Assert.False(death.Paused, "caught right after the menu closed");
                return !death.Behaviour.IsUntouchable;
            },
            200));
        Assert.InRange(e.Time.GameTime - closedAt, RespawnGrace.GraceSeconds - 0.02f, RespawnGrace.GraceSeconds + 0.04f);

        // After the grace, a fresh touch kills as before.
        death.BeaverRoot.Position = BeaverHome;
        game.Step(3);
        death.MeetKiller(Beaver);
        Assert.True(death.Screens.YouDied.ActiveSelf);
    }
}
