/*
 * Checks that a HUD button fades while the alligator is beneath it and recovers afterwards. The
 * test searches the water for a point that projects into the dash button, moves the alligator
 * there and back, and compares both the fade factor and the button's drawn opacity.
 */
using System.Numerics;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Rendering;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater.Game.Tests.Menus;

[Collection(SharedStoreCollection.Name)]
public class HudClearOfPlayTests
{
    [Fact]
    public void A_button_over_the_alligator_turns_see_through_until_it_swims_clear_and_keeps_its_own_colours()
    {
        using var game = new GameHarness();
        game.Step(2);
        game.Engine.Scenes.LoadScene(1);
        game.Step(2);
        game.Engine.FindObjectOfType<MainMenu>()!.Resume();
        game.Step(2);
        // Stopping game time keeps the alligator from swimming off the chosen spot; the fade must
        // still advance during the steps below.
        game.Engine.Time.TimeScale = 0f;

        HudClearOfPlay clear = game.Engine.FindObjectOfType<HudClearOfPlay>()!;
        Button dash = game.Find(ControlsPanel.DashButtonName).GetComponent<Button>()!;
        int index = clear.buttons.IndexOf(dash);
        Camera camera = clear.camera;
        float faceAlpha = dash.Color.A;

        // A spot on the water that the window shows under the dash button.
        Vector2 screen = game.Engine.Gui.ScreenSize;
        Vector3? under = null;
        // Scans the plane y = 0 in quarter-unit steps; both loop conditions test for a hit, so the
        // first one ends the whole search.
        for (float x = -12f; x <= 12f && under is null; x += 0.25f)
        {
            for (float z = -12f; z <= 12f && under is null; z += 0.25f)
            {
                if (camera.WorldToScreen(new Vector3(x, 0f, z), screen, out Vector2 at) && dash.ScreenRect.Contains(at))
                {
                    under = new Vector3(x, 0f, z);
                }
            }
        }

        Assert.NotNull(under);
        SceneObject alligator = game.Engine.FindWithTag(DeathBehaviour.KillerTagAlligator)!;
        Vector3 home = alligator.Transform.Position;
        alligator.Transform.Position = under.Value;
        game.Step(30);
        Assert.Equal(HudClearOfPlay.SeeThrough, clear.AlphaOf(index), 3);
        Assert.Equal(faceAlpha * HudClearOfPlay.SeeThrough, dash.Color.A, 3);
        // The last button in the list stays opaque, so the fade is per button.
        Assert.Equal(1f, clear.AlphaOf(clear.buttons.Count - 1), 3);

        alligator.Transform.Position = home;
        game.Step(30);
        Assert.Equal(1f, clear.AlphaOf(index), 3);
        Assert.Equal(faceAlpha, dash.Color.A, 3);
    }
}
