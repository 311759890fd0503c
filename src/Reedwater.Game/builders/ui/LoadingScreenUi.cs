/*
 * Assembles the loading overlay as two separate object trees, a holder carrying the `LoadingScene`
 * behaviour and a screen carrying the visuals. `Add` makes the holder first, then the screen with
 * its duck, caption and bar, and finally hands those three references to the behaviour. Only the
 * screen is switched off at the end, so the holder stays active while nothing is displayed.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Procedural;

namespace UI;

/// <summary>Builds a scene's loading screen (hidden until a load starts) and its <see cref="LoadingScene"/>; the caller sets its menu's buttons.</summary>
public static class LoadingScreenUi
{
    public const string ObjectName = "LoadingScene";
    public const string ScreenName = "LoadingScreen";
    public const string BarName = "LoadingBar";
    public const string CaptionName = "LoadingCaption";

    /// <summary>Over every other screen, the pause menu's included.</summary>
    public const int Order = 300;

    /// <summary>
    /// Nothing here looks for an existing screen, so each call adds another holder and overlay to
    /// the engine.
    /// </summary>
    public static LoadingScene Add(GameEngine engine)
    {
        var holder = new SceneObject(engine, ObjectName);
        LoadingScene loading = holder.AddComponent<LoadingScene>();
        loading.audioMixer = Sound.GameMixer.Of(engine);

        SceneObject screen = MenuKit.AddScreen(engine, ScreenName, Color.FromBytes(28, 84, 104), Order);
        // The 920 leaves 10 on either side of the widest child, the 900-wide caption; change the
        // two together.
        screen.GetComponent<Panel>()!.Room = new Vector2(920f, 0f);

        // Rings spreading on still water, around a little duck.
        SceneObject middle = MenuKit.AddPanel(screen, "Ripples", Anchors.Center, new Vector2(0f, -70f), new Vector2(10f), Color.Clear, 0f);
        middle.GetComponent<Panel>()!.Pivot = Anchors.Center;
        float[] rings = [220f, 160f, 104f];
        for (int i = 0; i < rings.Length; i++)
        {
            float d = rings[i];
            // Height is 0.42 of the width and the radius half of that height, so the ends are
            // fully round: 220 gives 92.4 and 46.2. Opacity climbs inwards: 0.18, 0.30, 0.42.
            middle.AddChild("Ring").AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Size = new Vector2(d, d * 0.42f), CornerRadius = d * 0.21f, Color = Palette.WaterShallow.WithAlpha(0.18f + 0.12f * i) });
        }

        middle.AddChild("Duck").AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Offset = new Vector2(0f, -14f), Size = new Vector2(64f, 40f), CornerRadius = 20f, Color = Palette.DuckWhite });
        // Offsets count from the centre of `middle`: the head spans 7 to 37 across, and the beak
        // starts at 34, overlapping it by 3.
        middle.AddChild("Head").AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Offset = new Vector2(22f, -40f), Size = new Vector2(30f), CornerRadius = 15f, Color = Palette.DuckWhite });
        middle.AddChild("Beak").AddComponent(new Panel { Anchor = Anchors.Center, Pivot = Anchors.Center, Offset = new Vector2(42f, -38f), Size = new Vector2(16f, 9f), CornerRadius = 4.5f, Color = Palette.Beak });

        TextLabel caption = MenuKit.AddText(screen, CaptionName, "Loading…", Anchors.Center, new Vector2(0f, 60f), new Vector2(900f, 56f), 38f);
        caption.Pivot = Anchors.Center;
        ProgressBar bar = screen.AddChild(BarName).AddComponent(new ProgressBar
        {
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            Offset = new Vector2(0f, 122f),
            Size = new Vector2(560f, 22f),
            Color = Color.FromBytes(250, 214, 120),
            BackColor = Color.FromBytes(255, 255, 255, 60),
        });

        loading.loadingScreen = screen;
        loading.loadingBar = bar;
        loading.loadingCaption = caption;
        screen.SetActive(false);
        return loading;
    }
}
