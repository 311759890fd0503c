/*
 * Plays the same scripted stretch of level 1 twice, once building every copy and once letting
 * used-up copies come back, and requires both runs to match. Play drives the game from the frame
 * number and the game's own state, so two runs differ in their input only if their states have
 * already parted. It returns periodic state hashes, the number of reused copies and the peas
 * eaten, which the test compares.
 */
using System.Numerics;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Input;
using Reedwater.Game.Contract;
using UI;

namespace Reedwater.Game.Tests.Props;

[Collection(SharedStoreCollection.Name)]
public class ReusedCopyTests
{
    // Level 1 for a while: the duck swims, dashes and quacks, and every second it is put onto a pea or a stick, so
    // peas are eaten (and grow again) and sticks are taken; the state is fingerprinted every ten seconds.
    private static (List<string> Hashes, int Reused, int Eaten) Play(bool reuse)
    {
        using var game = new GameHarness(reuseCopies: reuse);
        game.PlayLevel(1);
        SceneObject duck = game.Find(ObjectNames.Duck);
        var targets = new List<SceneObject>();
        var hashes = new List<string>();
        // 90 * 60 = 5400 frames give nine fingerprints, and 90 moves of the duck that alternate
        // between sticks and peas, starting with a stick at frame 60.
        for (int frame = 1; frame <= 90 * 60; frame++)
        {
            if (frame % 60 == 0)
            {
                targets.Clear();
                game.Engine.FindAllWithTag(frame % 120 == 0 ? ObjectNames.PeaTag : ObjectNames.StickTag, targets);
                if (targets.Count > 0 && !targets[0].IsDestroyed)
                {
                    duck.Transform.Position = targets[0].Transform.Position;
                }
            }

            float t = frame / 60f;
            game.Engine.Input.SetVirtualAxis(InputSystem.Horizontal, MathF.Sin(t * 0.37f));
            game.Engine.Input.SetVirtualAxis(InputSystem.Vertical, MathF.Cos(t * 0.23f));
            // Held for frames 1 to 39 of each 300 and released in between, so the key is pressed
            // afresh in each round.
            game.Input.Set(ControlsPanel.DashKey, frame % 300 is > 0 and < 40);
            game.Input.Set(ControlsPanel.QuackKey, frame % 420 is > 0 and < 20);
            game.Step();
            // If the game has paused itself, it is resumed, since otherwise the remaining frames
            // would pass without play.
            if (game.Engine.Time.TimeScale == 0f)
            {
                game.Engine.FindObjectOfType<MainMenu>()?.Resume();
            }

            if (frame % 600 == 0)
            {
                hashes.Add(StateHash.Of(game.Engine));
            }
        }

        return (hashes, game.Engine.ReusedCopies, GlobalControl.Instance.savedGame.savedMillstonesData.peasEaten);
    }

    [Fact]
    public void A_game_with_used_up_copies_coming_back_plays_exactly_as_one_that_builds_every_copy()
    {
        (List<string> built, int none, int eatenBuilt) = Play(reuse: false);
        (List<string> reused, int count, int eaten) = Play(reuse: true);

        // Equal hashes prove little if nothing was reused or eaten, so these checks come first: no
        // reuse in the first run, at least five reused copies and five eaten peas in the second.
        Assert.Equal(0, none);
        Assert.True(count >= 5, $"only {count} copies came back: the run does not show reuse");
        Assert.True(eaten >= 5, $"only {eaten} peas were eaten");
        Assert.Equal(eatenBuilt, eaten);
        Assert.Equal(built, reused);
    }
}
