/*
 * Assembles the start menu's object tree once and hands its parts to a MenuHandler, which the
 * buttons call when pressed. Build makes the canvas, then the title with its credits, settings and
 * start-over cards, and then the pond map as a child screen. The title must come first, because
 * the map inserts its level buttons into the keyboard list that the title has begun. The map is
 * drawn from plain discs at fixed places on a 1000 by 540 board, while the levels' spots come from
 * their definitions. A level's button asks the LoadingScene for that level, and levels 2 and 3
 * also get a cloud cover.
 */
using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;

namespace UI;

/// <summary>
/// Builds the start menu's screens: the title with Play, Credits and Quit, the credits card, and the pond
/// map (a drawn lake with the three levels on it, clouds over the two that open later), with the menu's
/// behaviours wired to them. Every button has a name a script can click.
/// </summary>
public static class StartMenuUi
{
    public const string CanvasName = "StartMenuCanvas";
    public const string TitleMenuName = "TitleMenu";
    public const string CreditsPanelName = MenuNames.CreditsPanel;
    public const string MenuButtonsName = MenuNames.MenuButtons;
    public const string PondMapName = "PondMap";
    public const string PlayButtonName = "PlayButton";
    public const string CreditsButtonName = "CreditsButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string SettingsPanelName = "SettingsPanel";
    public const string SettingsBackName = "SettingsBackButton";
    public const string StartOverName = "StartOverButton";
    public const string StartOverConfirmName = "StartOverConfirm";
    public const string StartOverYesName = "StartOverYesButton";
    public const string StartOverNoName = "StartOverNoButton";
    public const string QuitButtonName = "QuitButton";
    public const string CreditsBackName = "CreditsBackButton";
    public const string MapBackName = "MapBackButton";
    /// <summary>
    /// The level's number is appended, giving "CloudCoverLevel2" and "CloudCoverLevel3". Level 1
    /// has no cloud.
    /// </summary>
    public const string CloudCoverPrefix = "CloudCoverLevel";

    public const string Title = "Reedwater";
    public const string Tagline = "Gather sticks, build nests, raise a family of ducklings.";
    public const string MapTitle = "Choose a pond";
    public const string LockedCaption = "Opens when you finish\nthe pond before it";
    public const string DoneCaptionName = "DoneCaption";
    public const string DoneCaption = "Done! Open again once\nevery pond is finished";
    public const string KeysHint = "Arrows choose  ·  Enter presses  ·  Esc goes back";

    /// <summary>
    /// BuildTitle sets one line per entry, 36 apart from 80 down, and colours the last one
    /// differently. Five lines end at 258 and Back starts at 278, so a sixth, at 260 to 294, would
    /// run into the button unless CreditsHeight grows.
    /// </summary>
    public static readonly string[] Credits =
    [
        $"Reedwater {GameVersion.Text}, a pond game made by the Reedwater team.",
        "Every model, sound and tune is made in code.",
        "Type: DejaVu Sans (free licence, shipped with the game).",
        "Built on raylib (Raylib-cs) and Jitter2 physics.",
        "Thank you for playing!",
    ];

    // Where each level sits on the map board (1000 × 560), by build index − 1, from the levels' definitions.
    private static readonly Vector2[] LevelSpots = [.. LevelDefinition.Levels.Select(l => l.MapSpot)];

    /// <summary>
    /// Shared by the canvas and the pond map inside it, and lower than the pause menu's 150.
    /// </summary>
    private const int Order = 20;
    /// <summary>
    /// The map's own units. Level spots, lake, trees and clouds are all placed in them from the top
    /// left corner, with y growing downward, so a new size means moving those too.
    /// </summary>
    private static readonly Vector2 Board = new(1000f, 540f);

    // What each screen needs of the window, margins included; a larger interface that would not fit draws it smaller.
    // The title's heading, its buttons and the credits share the window's height: in a short window at a large
    // size the heading gives up its foot (down to the tagline) and the credits card gets shorter and scrolls, so
    // that all of them keep as much of the player's size as the height allows.
    private const float HeadingTop = 56f;
    private const float HeadingHeight = 250f;
    /// <summary>
    /// The tagline ends at 172 + 40 = 212 inside the heading, so this leaves 10 units under it. A
    /// lower value would cut into the tagline.
    /// </summary>
    private const float HeadingShortest = 222f;
    /// <summary>
    /// How far the buttons rise from the window's foot: Play sits 150 up and is 76 high, which
    /// makes 226. It must follow if Play is moved or resized.
    /// </summary>
    private const float ButtonsReach = 226f;
    private const float CreditsHeight = 350f;
    private const float CreditsLift = 22f;
    private const float CreditsShortest = 170f;
    private const float TitleWidth = 920f;
    /// <summary>
    /// The height is 56 + 250 + 10 + 226 = 542: margin, full heading, a gap of 10 and the buttons.
    /// </summary>
    private static readonly Vector2 HeadingRoom = new(TitleWidth, HeadingTop + HeadingHeight + 10f + ButtonsReach);
    /// <summary>
    /// Counts the heading at its shortest, giving 56 + 222 + 10 + 226 = 514. The buttons therefore
    /// ask for 28 units less than the full heading does.
    /// </summary>
    private static readonly Vector2 ButtonsRoom = new(TitleWidth, HeadingTop + HeadingShortest + 10f + ButtonsReach);
    /// <summary>
    /// Again with the shortest heading, then the card's lift and full height: 56 + 222 + 10 + 22 +
    /// 350 = 660.
    /// </summary>
    private static readonly Vector2 CreditsRoom = new(TitleWidth, HeadingTop + HeadingShortest + 10f + CreditsLift + CreditsHeight);
    /// <summary>
    /// For the settings and start-over cards, both 840 by 600 and 40 from the top. That leaves 12
    /// units over in width and 20 in height.
    /// </summary>
    private static readonly Vector2 CardRoom = new(852f, 660f);
    private const float ShortestCard = 400f;
    /// <summary>
    /// The words on the question end at 286 + 34 = 320, and its answers reach 60 + 60 = 120 up from
    /// the foot. At 450 high the answers start at 330, so 10 units remain between them.
    /// </summary>
    private const float ShortestQuestion = 450f;
    // The map's picture fits the window under its heading; the heading, Back and the names on it keep the player's size.
    private static readonly Vector2 BoardRoom = new(1040f, 640f);
    /// <summary>
    /// Height kept free above the board. The heading ends at 22 + 60 = 82 and Back at 24 + 54 = 78,
    /// so both fit within 88.
    /// </summary>
    private const float MapHeadingBand = 88f;
    private static readonly Vector2 MapHeadingRoom = new(820f, 0f);

    public static string LevelButtonName(int level) => "Level" + level + "Button";

    /// <summary>The whole start menu interface; <paramref name="loading"/> takes the level buttons' presses.</summary>
    public static MenuHandler Build(GameEngine engine, LoadingScene loading)
    {
        SceneObject canvas = MenuKit.AddScreen(engine, CanvasName, Color.Clear, Order);
        // Created first, since its methods become the click handlers throughout this class. The
        // screens and panels are assigned to its fields as they are built.
        var handler = canvas.AddComponent<MenuHandler>();
        KeyboardMenu keys = canvas.AddComponent<KeyboardMenu>();
        keys.back = handler.Back;

        // Has to run before BuildMap: it puts Play into keys.preferred, and BuildMap inserts at
        // index 1, which throws on an empty list.
        SceneObject title = BuildTitle(canvas, handler, keys);
        handler.titleMenu = title;

        // Parented to the canvas, which lets BuildMap find the canvas's KeyboardMenu by looking up
        // through the parents.
        SceneObject map = MenuKit.AddScreen(engine, PondMapName, Color.FromBytes(14, 40, 52, 170), Order, canvas.Transform);
        handler.pondMap = map;
        BuildMap(map, handler, loading);
        // The loading scene gets the whole canvas, title and map together, as the counterpart of
        // the pause screen that PauseMenuUi assigns here.
        loading.menuButtons = canvas;
        return handler;
    }

    private static SceneObject BuildTitle(SceneObject canvas, MenuHandler handler, KeyboardMenu keys)
    {
        SceneObject title = canvas.AddChild(TitleMenuName);
        title.AddComponent(new Panel { FillParent = true, Color = Color.Clear });

        SceneObject heading = MenuKit.AddPanel(title, MenuNames.TitleHeading, Anchors.Top, new Vector2(0f, HeadingTop), new Vector2(760f, HeadingHeight), Color.FromBytes(20, 52, 66, 110), 36f);
        Panel headingPanel = heading.GetComponent<Panel>()!;
        // Room and MinHeight work as a pair: the heading asks for its full height of 250, and in a
        // short window it may shrink to 222 before being drawn smaller.
        headingPanel.Room = HeadingRoom;
        headingPanel.MinHeight = HeadingShortest;
        MenuKit.AddText(heading, "Title", Title, Anchors.Top, new Vector2(0f, 26f), new Vector2(740f, 130f), 112f);
        MenuKit.AddText(heading, "Tagline", Tagline, Anchors.Top, new Vector2(0f, 172f), new Vector2(740f, 40f), 26f);

        SceneObject buttons = title.AddChild(MenuButtonsName);
        // A clear panel over the whole title, so the buttons share one Room and can be hidden as a
        // group. Their offsets still count from the window's foot.
        buttons.AddComponent(new Panel { FillParent = true, Color = Color.Clear, Room = ButtonsRoom });
        Button play = MenuKit.AddButton(buttons, PlayButtonName, "Play", Anchors.Bottom, new Vector2(0f, -150f), new Vector2(300f, 76f), handler.OpenPondMap, fontSize: 36f);
        MenuKit.AddButton(buttons, SettingsButtonName, "Settings", Anchors.Bottom, new Vector2(-240f, -66f), new Vector2(220f, 58f), handler.OpenSettings, warm: false);
        MenuKit.AddButton(buttons, CreditsButtonName, "Credits", Anchors.Bottom, new Vector2(0f, -66f), new Vector2(220f, 58f), handler.OpenCreditScreen, warm: false);
        MenuKit.AddButton(buttons, QuitButtonName, "Quit", Anchors.Bottom, new Vector2(240f, -66f), new Vector2(220f, 58f), () => handler.Engine.Quit(), warm: false);
        MenuKit.AddText(buttons, "KeysHint", KeysHint, Anchors.Bottom, new Vector2(0f, -16f), new Vector2(900f, 30f), 18f, MenuKit.SoftInk);
        // The first entry in the list. BuildMap counts on this when it inserts the level buttons
        // right after it.
        keys.preferred.Add(play);
        MenuKit.AddSaveNotice(title, Anchors.Top, new Vector2(0f, 320f), 760f);
        // The notice component is looked up on the title itself, so this line must follow
        // AddSaveNotice. It also needs Play to exist, because the notice is told to keep above
        // that button.
        title.GetComponent<LeavingScene.Save.SaveNotice>()!.keepAbove = play;

        SceneObject credits = MenuKit.AddPanel(title, CreditsPanelName, Anchors.Bottom, new Vector2(0f, -CreditsLift), new Vector2(760f, CreditsHeight), MenuKit.Card, 30f);
        Panel creditsCard = credits.GetComponent<Panel>()!;
        creditsCard.Room = CreditsRoom;
        creditsCard.MinHeight = CreditsShortest;
        // The text lines and Back need the full 350 units. When the card shrinks towards 170,
        // scrolling is what keeps the rest within reach.
        creditsCard.Scrolls = true;
        MenuKit.AddText(credits, "Heading", "Credits", Anchors.Top, new Vector2(0f, 16f), new Vector2(700f, 56f), 40f);
        for (int i = 0; i < Credits.Length; i++)
        {
            MenuKit.AddText(credits, "Line" + (i + 1), Credits[i], Anchors.Top, new Vector2(0f, 80f + i * 36f), new Vector2(720f, 34f), 23f, i == Credits.Length - 1 ? MenuKit.Warm : MenuKit.Ink);
        }

        Button back = MenuKit.AddButton(credits, CreditsBackName, "Back", Anchors.Bottom, new Vector2(0f, -20f), new Vector2(200f, 52f), handler.CloseCreditScreen, warm: false);
        keys.preferred.Add(back);
        // Hidden after its contents are complete. The settings card and the start-over question
        // are treated the same way, so the title opens with none of the three showing.
        credits.SetActive(false);

        // The same page as the pause menu's settings tab, on a card of its own over the title.
        SceneObject settings = MenuKit.AddPanel(title, SettingsPanelName, Anchors.Top, new Vector2(0f, 40f), new Vector2(840f, 600f), MenuKit.Card, 34f);
        Panel settingsCard = settings.GetComponent<Panel>()!;
        settingsCard.Room = CardRoom;

        // As the pause menu's card: shorter in a short window, its page scrolling.
        settingsCard.MinHeight = ShortestCard;
        MenuKit.AddText(settings, "Heading", "Settings", Anchors.Top, new Vector2(0f, 22f), new Vector2(780f, 56f), 40f);
        SceneObject page = MenuKit.AddPanel(settings, "Page", Anchors.Top, new Vector2(0f, 98f), SettingsPanelUi.PageSize, MenuKit.Inset, 24f);
        Panel pagePanel = page.GetComponent<Panel>()!;
        // Comes to 600 - 98 - 384 = 118, the strip under the page. The start-over note fills it
        // exactly, reaching 88 + 30 = 118 up from the foot, with the buttons below that note.
        pagePanel.KeepBelow = 600f - 98f - SettingsPanelUi.PageSize.Y;
        pagePanel.Scrolls = true;
        // The returned MuteToggle is not needed here. It lives on the page and is already wired to
        // the mixer.
        SettingsPanelUi.AddTo(page, canvas.Engine);
        Button settingsBack = MenuKit.AddButton(settings, SettingsBackName, "Back", Anchors.Bottom, new Vector2(0f, -24f), new Vector2(200f, 56f), handler.CloseSettings, warm: false);
        MenuKit.AddButton(settings, StartOverName, "Start over", Anchors.BottomLeft, new Vector2(34f, -24f), new Vector2(200f, 56f), handler.AskStartOver, warm: false, fontSize: 22f);
        // Starts empty and is handed to the handler, which can then write the text without
        // searching for the label.
        handler.startOverNote = MenuKit.AddText(settings, "StartOverNote", "", Anchors.Bottom, new Vector2(0f, -88f), new Vector2(780f, 30f), 19f, MenuKit.SoftInk);

        // The question takes the settings card's place, so only its two answers can be pressed while it is asked.
        SceneObject confirm = MenuKit.AddPanel(title, StartOverConfirmName, Anchors.Top, new Vector2(0f, 40f), new Vector2(840f, 600f), MenuKit.Card, 34f);
        Panel confirmCard = confirm.GetComponent<Panel>()!;
        confirmCard.Room = CardRoom;

        // Its answers, at its foot, rise to just under the words in a short window.
        confirmCard.MinHeight = ShortestQuestion;
        MenuKit.AddText(confirm, "Title", StartOverText.Title, Anchors.Top, new Vector2(0f, 120f), new Vector2(780f, 60f), 44f);
        // Kept as a label because its words are filled in later. The line below has fixed words,
        // so the handler gets just its object.
        handler.startOverLost = MenuKit.AddText(confirm, "Lost", "", Anchors.Top, new Vector2(0f, 210f), new Vector2(760f, 70f), 24f);
        handler.startOverKept = MenuKit.AddText(confirm, "Kept", StartOverText.Kept, Anchors.Top, new Vector2(0f, 286f), new Vector2(760f, 34f), 22f, MenuKit.SoftInk).SceneObject;
        Button keep = MenuKit.AddButton(confirm, StartOverNoName, "Keep my progress", Anchors.Bottom, new Vector2(-150f, -60f), new Vector2(260f, 60f), handler.CancelStartOver);
        MenuKit.AddButton(confirm, StartOverYesName, "Start over", Anchors.Bottom, new Vector2(150f, -60f), new Vector2(260f, 60f), handler.ConfirmStartOver, warm: false);
        // Goes into the list ahead of the settings card's Back, and it is the answer that keeps
        // the progress; the button that starts over is not listed.
        keys.preferred.Add(keep);
        confirm.SetActive(false);
        handler.startOverConfirm = confirm;

        keys.preferred.Add(settingsBack);
        settings.SetActive(false);
        handler.settingsPanel = settings;
        return title;
    }

    private static void BuildMap(SceneObject map, MenuHandler handler, LoadingScene loading)
    {
        MenuKit.AddText(map, "MapTitle", MapTitle, Anchors.Top, new Vector2(0f, 22f), new Vector2(800f, 60f), 46f).Room = MapHeadingRoom;
        Button back = MenuKit.AddButton(map, MapBackName, "Back", Anchors.TopLeft, new Vector2(28f, 24f), new Vector2(150f, 54f), handler.ClosePondMap, warm: false);

        SceneObject board = MenuKit.AddPanel(map, "Board", Anchors.Center, new Vector2(0f, 36f), Board, Palette.GrassDark, 44f);
        board.GetComponent<Panel>()!.Anchor = Anchors.Center;
        board.GetComponent<Panel>()!.Pivot = Anchors.Center;
        board.GetComponent<Panel>()!.Room = BoardRoom;
        // Reserves the strip that the heading and Back occupy, so fitting the board to the window
        // does not push it up under them.
        board.GetComponent<Panel>()!.KeepAbove = MapHeadingBand;
        // Smaller than the board by 24 in each direction and centred, so 12 units of the darker
        // green show round it as a border.
        MenuKit.AddPanel(board, "Meadow", Anchors.Center, Vector2.Zero, Board - new Vector2(24f), Palette.Grass, 34f).GetComponent<Panel>()!.Pivot = Anchors.Center;

        AddLake(board);
        AddTrees(board);
        AddPath(board);

        // Three slots for levels 1 to 3, matching the handler's three fields. LevelSpots needs at
        // least three entries, or AddLevel reads past its end.
        var buttons = new Button[3];
        for (int level = 1; level <= 3; level++)
        {
            // A copy for the click handler to capture. The loop variable is shared by all the
            // lambdas, so without the copy each button would ask for level 4, the value left when
            // the loop ends.
            int chosen = level;
            buttons[level - 1] = AddLevel(board, level, () => loading.LoadNewSceneInt(chosen));
        }

        handler.level1 = buttons[0];
        handler.level2 = buttons[1];
        handler.level3 = buttons[2];
        KeyboardMenu keys = map.GetComponentInParent<KeyboardMenu>()!;
        // Places the levels straight after Play, so the list reads Play, levels 1 to 3, the
        // credits' Back, the keep-progress answer, the settings' Back and last the map's Back.
        keys.preferred.InsertRange(1, buttons);
        keys.preferred.Add(back);
        // Added after the lake, path and level buttons so that the clouds lie over them.
        handler.cloudCoverLevel2 = AddCloud(board, 2, handler);
        handler.cloudCoverLevel3 = AddCloud(board, 3, handler);
    }

    // Overlapping discs: a sandy shore, shallow water, deep water in the middle, lily pads on top.
    private static void AddLake(SceneObject board)
    {
        (float X, float Y, float R)[] lobes =
        [
            (250f, 320f, 150f), (390f, 270f, 150f), (520f, 250f, 160f), (650f, 300f, 150f),
            (770f, 330f, 135f), (420f, 370f, 120f), (600f, 390f, 110f), (330f, 210f, 90f), (700f, 210f, 95f),
        ];
        SceneObject lake = board.AddChild("Lake");
        lake.AddComponent(new Panel { FillParent = true, Color = Color.Clear });
        // Each layer is laid over the full set of lobes before the next begins. Going lobe by lobe
        // would let one lobe's sand cover its neighbour's water. A lobe of 150 gives sand of 166,
        // shallows of 150 and deep water of 122.
        AddDiscs(lake, "Shore", lobes, 16f, 1f, Palette.Sand);
        AddDiscs(lake, "Shallows", lobes, 0f, 1f, Palette.WaterShallow);
        AddDiscs(lake, "Water", lobes, -28f, 1f, Palette.WaterMid);
        AddDiscs(lake, "Glint", [(300f, 230f, 26f), (610f, 200f, 20f), (700f, 420f, 22f)], 0f, 1f, Palette.WaterFoam.WithAlpha(0.25f));

        (float X, float Y, float R)[] pads = [(330f, 400f, 16f), (350f, 418f, 11f), (640f, 190f, 15f), (860f, 380f, 13f), (470f, 170f, 12f)];
        AddDiscs(lake, "LilyPad", pads, 0f, 1f, Palette.LilyPad);
        AddDiscs(lake, "Lily", [(336f, 396f, 5f), (644f, 186f, 5f)], 0f, 1f, Palette.LilyPink);
    }

    private static void AddTrees(SceneObject board)
    {
        (float X, float Y, float R)[] trees = [(70f, 80f, 34f), (120f, 56f, 26f), (920f, 90f, 38f), (880f, 470f, 30f), (80f, 470f, 36f), (130f, 500f, 24f), (960f, 300f, 24f), (520f, 500f, 22f)];
        SceneObject grove = board.AddChild("Trees");
        grove.AddComponent(new Panel { FillParent = true, Color = Color.Clear });
        // The shadow is 4 units larger and shifted down and right, and the light below is 0.55 of
        // the crown shifted up and left. The order matters, as each set covers part of the one
        // before.
        AddDiscs(grove, "Shadow", trees, 4f, 1f, Palette.GrassDark, new Vector2(6f, 8f));
        AddDiscs(grove, "Tree", trees, 0f, 1f, Palette.Leaves);
        AddDiscs(grove, "Light", trees, 0f, 0.55f, Palette.LeavesLight, new Vector2(-6f, -6f));
    }

    // Stepping stones from each level to the next.
    private static void AddPath(SceneObject board)
    {
        SceneObject path = board.AddChild("Path");
        path.AddComponent(new Panel { FillParent = true, Color = Color.Clear });
        var stones = new List<(float, float, float)>();
        // One stretch per pair of neighbouring levels, so three levels give two stretches. With
        // fewer than two the loop does not run and no stones are laid.
        for (int i = 0; i + 1 < LevelSpots.Length; i++)
        {
            Vector2 a = LevelSpots[i], b = LevelSpots[i + 1];
            // The control point of a quadratic curve, 60 below the midpoint. The curve goes half
            // as far, so the path sags 30 units at its middle.
            Vector2 bend = (a + b) / 2f + new Vector2(0f, 60f);
            // Seven stones, from t = 0.2 to 0.8. The ends are left bare because the levels' own
            // discs sit there.
            for (int k = 2; k <= 8; k++)
            {
                float t = k / 10f;
                Vector2 p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * bend + t * t * b;
                stones.Add((p.X, p.Y, 7f));
            }
        }

        AddDiscs(path, "Stone", [.. stones], 0f, 1f, Palette.WaterFoam.WithAlpha(0.9f));
    }

    /// <summary>
    /// Takes a level number counted from 1 and reads its spot at level - 1. The disc, button, name
    /// and caption hang from one object, and a LevelBadge on it holds the parts that depend on the
    /// level's state.
    /// </summary>
    private static Button AddLevel(SceneObject board, int level, Action onClick)
    {
        Vector2 at = LevelSpots[level - 1];
        SceneObject spot = board.AddChild("Level" + level);
        // A sand disc of 124 behind a button of 100, which leaves a rim 12 wide. The pivot is the
        // centre, so the level's spot marks the middle of the disc.
        spot.AddComponent(new Panel { Anchor = Anchors.TopLeft, Pivot = Anchors.Center, Offset = at, Size = new Vector2(124f), CornerRadius = 62f, Color = Palette.Sand.WithAlpha(0.9f) });
        Button button = spot.AddChild(LevelButtonName(level)).AddComponent(new Button
        {
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            Size = new Vector2(100f),
            Shape = ImageShape.Circle,
            Color = MenuKit.Warm,
            HighlightedColor = new Color(1f, 0.97f, 0.9f),
            PressedColor = new Color(0.8f, 0.76f, 0.7f),
            DisabledColor = Color.White,
        });
        TextLabel label = button.AddLabel(level.ToString(System.Globalization.CultureInfo.InvariantCulture), 48f, MenuKit.WarmInk);
        button.OnClick.AddListener(onClick);
        LevelBadge badge = spot.AddComponent<LevelBadge>();
        badge.button = button;
        badge.label = label;
        badge.level = level;

        SceneObject chip = MenuKit.AddPanel(spot, "NameChip", Anchors.Bottom, new Vector2(0f, 4f), new Vector2(230f, 42f), Color.FromBytes(20, 52, 66, 200), 21f);
        // Anchored to the spot's bottom but held by its own top edge, so the chip hangs below the
        // disc. It covers 4 to 46, and the caption below starts at 52 to stay clear of it.
        chip.GetComponent<Panel>()!.Pivot = Anchors.Top;
        KeepFullSize(chip.GetComponent<Panel>()!);
        badge.nameChip = chip.GetComponent<Panel>();
        MenuKit.AddText(chip, "Name", LevelDefinition.ForBuildIndex(level).Title, Anchors.Center, Vector2.Zero, new Vector2(220f, 36f), 24f);

        // Under a finished pond that the map keeps closed for now: why a click does nothing.
        SceneObject done = MenuKit.AddPanel(spot, DoneCaptionName, Anchors.Bottom, new Vector2(0f, 52f), new Vector2(256f, 56f), Color.FromBytes(20, 52, 66, 220), 16f);
        done.GetComponent<Panel>()!.Pivot = Anchors.Top;
        MenuKit.AddText(done, "Text", DoneCaption, Anchors.Center, Vector2.Zero, new Vector2(246f, 52f), 19f, MenuKit.Ink, shadow: false);
        // Starts hidden; the badge receives it on the next line and can show it when it applies.
        done.SetActive(false);
        badge.doneCaption = done;
        return button;
    }

    /// <summary>How far a cloud over <paramref name="at"/> must move so that every puff, shade included, stays inside the map's frame.</summary>
    public static Vector2 CloudInside(Vector2 at, (float X, float Y, float R)[] puffs)
    {
        const float frame = 18f;
        // Must match the downward shift of the shade puffs in AddCloud, or the shade could reach
        // over the frame at the bottom.
        const float shadeDrop = 8f;
        // Starting from the far extremes lets the first puff set all four sides. With no puffs,
        // none of the tests below is met and the move is zero.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach ((float x, float y, float r) in puffs)
        {
            left = MathF.Min(left, at.X + x - r);
            right = MathF.Max(right, at.X + x + r);
            top = MathF.Min(top, at.Y + y - r);
            bottom = MathF.Max(bottom, at.Y + y + r + shadeDrop);
        }

        // For AddCloud's puffs and a spot at (900, 300), the right side is 900 + 135 = 1035
        // against a limit of 982, so dx is -53. The left side is tested first, so a cloud wider
        // than the frame would be corrected on that side alone.
        float dx = left < frame ? frame - left : right > Board.X - frame ? Board.X - frame - right : 0f;
        float dy = top < frame ? frame - top : bottom > Board.Y - frame ? Board.Y - frame - bottom : 0f;
        return new Vector2(dx, dy);
    }

    private static SceneObject AddCloud(SceneObject board, int level, MenuHandler handler)
    {
        Vector2 at = LevelSpots[level - 1];
        SceneObject cloud = board.AddChild(CloudCoverPrefix + level);
        // The panel spans the whole board, so it is told not to block the pointer. Otherwise this
        // clear layer could catch presses meant for the rest of the map.
        cloud.AddComponent(new Panel { FillParent = true, Color = Color.Clear, BlocksPointer = false });

        // Puffs round the level's spot, larger in the middle; each drifts off outward as the cloud clears. Narrow
        // enough to hide the pond and its name and no more, so the next pond's cloud sits apart from it.
        (float X, float Y, float R)[] puffs =
        [
            (-76f, 30f, 53f), (76f, 34f, 54f), (-32f, -40f, 60f), (36f, -46f, 56f), (0f, 30f, 71f),
            (-96f, 86f, 39f), (94f, 90f, 41f), (0f, 96f, 51f), (-48f, 70f, 48f), (50f, 72f, 48f),
            (-69f, 112f, 37f), (70f, 116f, 37f), (0f, 126f, 42f),
        ];
        // Moves the cloud and its caption, not the level: the button stays at its spot even when
        // the cloud has to shift inward.
        at += CloudInside(at, puffs);
        // The shade goes down for all the puffs first and the lit ones follow. Done puff by puff,
        // one puff's shade would darken its lit neighbour.
        for (int pass = 0; pass < 2; pass++)
        {
            Color shade = pass == 0 ? Palette.CloudShade : Palette.Cloud;
            Vector2 lift = pass == 0 ? new Vector2(0f, 8f) : Vector2.Zero;
            for (int i = 0; i < puffs.Length; i++)
            {
                var local = new Vector2(puffs[i].X, puffs[i].Y);
                Vector2 home = at + local + lift;
                // Taken from the place without the shade's shift, so a puff and its shade leave in
                // the same direction. The length test avoids normalising a zero vector, which
                // gives NaN; a puff at the very centre goes straight up instead.
                Vector2 away = local.LengthSquared() > 1f ? Vector2.Normalize(local) : new Vector2(0f, -1f);
                // Lit puffs are 6 smaller in radius than their shade, which leaves a rim. The
                // shade keeps the full radius, the one CloudInside measures with.
                float r = puffs[i].R - pass * 6f;
                SceneObject puff = cloud.AddChild("Puff");
                puff.AddComponent(new Panel { Anchor = Anchors.TopLeft, Pivot = Anchors.Center, Offset = home, Size = new Vector2(r * 2f), CornerRadius = r, Color = shade });
                // The drift is 170 units outward plus 30 upward. The puff at (0, 30) points
                // straight down and gets (0, 140), while one pointing straight up would get (0,
                // -200).
                puff.AddComponent(new CloudPuff { Home = home, Drift = away * 170f + new Vector2(0f, -30f), Shade = shade });
            }
        }

        // Starts 125 left of the cloud's centre and is 250 wide, so the words are centred on it.
        TextLabel locked = MenuKit.AddText(cloud, "Locked", LockedCaption, Anchors.TopLeft, at + new Vector2(-125f, 8f), new Vector2(250f, 60f), 20f, MenuKit.QuietInk, shadow: false);
        KeepFullSize(locked);

        ClipPlayer player = cloud.AddComponent<ClipPlayer>();
        player.Clip = CloudAnimationEvent.MakeClip();
        // Connects the clip player, the menu handler and the caption, so the cloud's animation can
        // reach them without a search. The level number tells the two clouds apart.
        CloudAnimationEvent animator = cloud.AddComponent<CloudAnimationEvent>();
        animator.menuHandler = handler;
        animator._animation = player;
        animator.level = level;
        animator.caption = locked.SceneObject;
        return cloud;
    }

    // A name on the map reads at the player's size however small the picture is drawn, hanging from its top middle.
    private static void KeepFullSize(Widget w)
    {
        w.FullSize = true;
        w.GrowFrom = new Vector2(0.5f, 0f);
    }

    /// <summary>
    /// Draws one flat layer of discs as children that share a name, in list order. Growth is added
    /// before scaling, so a tree of 34 at scale 0.55 becomes 18.7; the shift moves the centres and
    /// leaves the radius alone.
    /// </summary>
    private static void AddDiscs(SceneObject parent, string name, (float X, float Y, float R)[] discs, float grow, float scale, Color color, Vector2 shift = default)
    {
        for (int i = 0; i < discs.Length; i++)
        {
            float r = (discs[i].R + grow) * scale;
            // A negative growth can use up a small disc: a radius of 20 with -28 gives -8. Such
            // discs are skipped, since a panel cannot have a negative size.
            if (r <= 0f)
            {
                continue;
            }

            // A square panel whose corner radius is half its side shows as a circle, and the
            // centre pivot makes the given point its middle.
            parent.AddChild(name).AddComponent(new Panel
            {
                Anchor = Anchors.TopLeft,
                Pivot = Anchors.Center,
                Offset = new Vector2(discs[i].X, discs[i].Y) + shift,
                Size = new Vector2(r * 2f),
                CornerRadius = r,
                Color = color,
            });
        }
    }
}
