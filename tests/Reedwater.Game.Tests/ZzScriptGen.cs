/*
 * Steers the duck through level 1 by a simple autopilot and records its axis changes as a timed
 * input script, or replays a script that already exists. Environment variables set the seed, the
 * number of deliveries, the resting place, the frame time and the script to replay. When
 * recording, each frame picks a target, turns the way to it into axis values, applies them to the
 * engine and writes a line for each change. Both modes end by writing a summary of the nest, the
 * duck, the time and the loose sticks.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Controllers;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Input;

namespace Reedwater.Game.Tests;

[Collection(SharedStoreCollection.Name)]
public class ZzScriptGen
{
    [Fact]
    public void Generate()
    {
        int seed = int.Parse(Environment.GetEnvironmentVariable("GEN_SEED") ?? "7", CultureInfo.InvariantCulture);
        int deliveries = int.Parse(Environment.GetEnvironmentVariable("GEN_DELIVER") ?? "3", CultureInfo.InvariantCulture);
        string? replay = Environment.GetEnvironmentVariable("GEN_REPLAY");
        // The instance is static, so one left by an earlier test would otherwise carry over into
        // this run.
        GlobalControl.Instance = null!;
        var lines = new StringBuilder();
        lines.AppendLine("# Level 1: three sticks carried to the nest, then the duck waits by it.");
        lines.AppendLine("0.5 press Enter");
        // When recording, the host's script holds just the key press that leaves the start menu.
        // The axis lines are added to the text later and reach the engine through SetVirtualAxis.
        InputScript script = InputScript.Parse(replay is null ? lines.ToString() : File.ReadAllText(replay)).Script!;
        var host = new HeadlessHost(new EngineOptions { Seed = seed, DataDirectory = Path.Combine(Path.GetTempPath(), "gen-" + Guid.NewGuid()), RethrowExceptions = true }, script);
        GameEngine engine = host.Engine;
        ReedwaterGame.Install(engine);
        // Only the script's input brings up level 1, so a replayed script must get there as well.
        while (engine.Scenes.ActiveScene.BuildIndex != 1)
        {
            host.StepOne();
        }

        host.Step(60);
        SceneObject duck = engine.Find(ObjectNames.Duck)!;
        StickInventory sticks = duck.GetComponent<StickInventory>()!;
        NestBuilding nest = engine.Find(ObjectNames.DuckNests)!.Transform.GetChild(0).SceneObject.GetComponent<NestBuilding>()!;
        Transform loose = engine.Find(ObjectNames.CollectableSticks)!.Transform;
        var rest = new Vector3(float.Parse(Environment.GetEnvironmentVariable("GEN_RX") ?? "0.3", CultureInfo.InvariantCulture), 0f, float.Parse(Environment.GetEnvironmentVariable("GEN_RZ") ?? "0.2", CultureInfo.InvariantCulture));
        var initial = loose.Children.ToList();
        Transform? goal = null;
        string? ft = Environment.GetEnvironmentVariable("GEN_FT");
        if (ft is not null)
        {
            // Takes effect only from here on, after the menu and the first 60 frames of the level.
            // A replay needs the same value to see the same frames.
            host.FrameTime = float.Parse(ft, CultureInfo.InvariantCulture);
        }
        (float h, float v) last = (0f, 0f);
        // Negative means the duck has not come to rest yet. Once set, the time is never cleared.
        float restedSince = -1f;
        // At most 7200 frames, two minutes at 60 frames a second. A replay skips the loop, as its
        // script does the steering.
        for (int frame = 0; frame < 60 * 120 && replay is null; frame++)
        {
            Vector3 target;
            bool resting = nest.nestDataToSave.numberOfSticks >= deliveries;
            if (resting)
            {
                target = rest;
            }
            else if (sticks.numberOfSticks > 0)
            {
                // Forgets the stick just picked up, so that the nearest one is chosen afresh after
                // the delivery.
                goal = null;
                target = nest.Transform.Position;
            }
            else
            {
                // Keeps to one stick until it is picked up, so the duck does not waver between two
                // at similar distances. Sticks with another parent are no longer loose and are
                // left out.
                goal ??= initial.Where(s => s.Parent == loose).MinBy(s => Vector3.Distance(s.Position, duck.Transform.Position))!;
                target = goal.Position;
            }

            Vector3 d = target - duck.Transform.Position;
            // Steers on the ground plane only; a difference in height would distort the distance
            // and the direction.
            d.Y = 0f;
            Vector3 vel = duck.GetComponent<Reedwater.Engine.Physics.RigidBody>()!.Velocity;
            // Near the resting place the pull grows with the distance and the speed is subtracted
            // as a brake, so the duck settles. Otherwise the direction is doubled before clamping:
            // (0.8, 0.6) becomes (1.6, 1.2) and ends as full tilt on both axes.
            Vector3 want = resting ? d * 1.2f - vel * 0.9f : (d.Length() > 0.01f ? Vector3.Normalize(d) * 2f : Vector3.Zero);
            // Clamps to -1 to 1 and rounds to quarters, so 0.6 gives 0.5. Coarse steps keep the
            // script short, because a line is written only when a value changes.
            float Q(float x) => MathF.Round(Math.Clamp(x, -1f, 1f) * 4f) / 4f;
            (float h, float v) axis = (Q(want.X), Q(want.Z));
            if (resting && restedSince < 0f && d.Length() < 0.25f && vel.Length() < 0.25f)
            {
                restedSince = engine.Time.UnscaledTime;
            }

            if (resting && restedSince >= 0f)
            {
                axis = (0f, 0f);
            }

            float now = engine.Time.UnscaledTime;
            if (axis.h != last.h)
            {
                engine.Input.SetVirtualAxis(InputSystem.Horizontal, axis.h);
                // Written 1 ms early: rounding to three decimals adds at most half of that, so the
                // entry stays before the frame it belongs to. At 1.01667 the line reads 1.016.
                lines.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{now - 0.001f:0.000} axis Horizontal {axis.h}"));
            }

            if (axis.v != last.v)
            {
                engine.Input.SetVirtualAxis(InputSystem.Vertical, axis.v);
                lines.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{now - 0.001f:0.000} axis Vertical {axis.v}"));
            }

            last = axis;
            host.StepOne();
            // Lets the duck stand for 2.5 s before the script quits the game.
            if (restedSince >= 0f && engine.Time.UnscaledTime > restedSince + 2.5f)
            {
                lines.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{engine.Time.UnscaledTime:0.000} quit"));
                break;
            }
        }

        if (replay is not null)
        {
            // Steps until the host reports the end, which the script's quit line brings about.
            while (host.StepOne())
            {
            }
        }
        else
        {
            File.WriteAllText("/tmp/issue3.input", lines.ToString());
        }

        File.WriteAllText("/tmp/issue3.gen.txt", $"nest {nest.nestDataToSave.numberOfSticks} duck {duck.Transform.Position} time {engine.Time.UnscaledTime} loose {loose.ChildCount}\n");
    }
}
