using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>The menus' shared look: soft dark-teal cards, warm yellow buttons, cream ink; sizes in pixels of a 720-line window.</summary>
public static class MenuKit
{
    public static readonly Color Ink = Color.FromBytes(255, 253, 244);
    public static readonly Color SoftInk = Color.FromBytes(214, 236, 232);
    public static readonly Color Shade = Color.FromBytes(10, 30, 40, 130);
    public static readonly Color Dim = Color.FromBytes(14, 40, 52, 150);
    public static readonly Color Card = Color.FromBytes(22, 58, 72);
    public static readonly Color Inset = Color.FromBytes(255, 255, 255, 22);
    public static readonly Color Warm = Color.FromBytes(250, 196, 84);
    public static readonly Color WarmInk = Color.FromBytes(70, 46, 20);

    /// <summary>The warm yellow as lettering on the dark cards: a shade lighter than the buttons' face, to read at 4.5:1 on a row.</summary>
    public static readonly Color WarmText = Color.FromBytes(255, 212, 110);
    public static readonly Color Quiet = Color.FromBytes(226, 240, 236);
    public static readonly Color QuietInk = Color.FromBytes(28, 62, 72);
    public static readonly Color Disabled = new(0.8f, 0.8f, 0.8f, 0.45f);

    /// <summary>A panel over the whole window that keeps the pointer from what lies under it.</summary>
    public static SceneObject AddScreen(GameEngine engine, string name, Color fill, int sortOrder, Transform? parent = null)
    {
        var screen = new SceneObject(engine, name, parent);
        screen.AddComponent(new Panel { FillParent = true, Color = fill, BlocksPointer = fill.A > 0f, SortOrder = sortOrder });
        return screen;
    }

    public static SceneObject AddPanel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color fill, float radius = 24f)
    {
        SceneObject obj = parent.AddChild(name);
        obj.AddComponent(new Panel { Anchor = anchor, Pivot = anchor, Offset = offset, Size = size, CornerRadius = radius, Color = fill });
        return obj;
    }

    public static TextLabel AddText(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.Center, bool shadow = true)
    {
        Color ink = color ?? Ink;
        return parent.AddChild(name).AddComponent(new TextLabel
        {
            Anchor = anchor,
            Pivot = anchor,
            Offset = offset,
            Size = size,
            Text = text,
            FontSize = fontSize,
            Color = ink,
            Align = align,
            ShadowColor = shadow ? Shade : Color.Clear,
        });
    }

    /// <summary>The notice that saving fails, hidden while it works; the behaviour goes on <paramref name="parent"/>, which stays active. A compact one is a single line.</summary>
    public static void AddSaveNotice(SceneObject parent, Vector2 anchor, Vector2 offset, float width, bool compact = false)
    {
        float height = compact ? 36f : 74f;
        SceneObject notice = AddPanel(parent, SaveNoticeName, anchor, offset, new Vector2(width, height), Color.FromBytes(120, 34, 28, 225), compact ? 14f : 18f);
        notice.GetComponent<Panel>()!.Room = new Vector2(width + 40f, 0f);
        TextLabel text = AddText(notice, "Text", "", Anchors.Center, Vector2.Zero, new Vector2(width - 30f, height - 10f), compact ? 17f : 20f, Ink);
        text.Pivot = Anchors.Center;
        var behaviour = parent.AddComponent<LeavingScene.Save.SaveNotice>();
        behaviour.notice = notice;
        behaviour.text = text;
        behaviour.compact = compact;
        notice.SetActive(false);
    }

    public const string SaveNoticeName = "SaveNotice";

    /// <summary>A rounded button with a centred caption; warm for the way forward, quiet for the rest.</summary>
    public static Button AddButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick, bool warm = true, float fontSize = 26f)
    {
        Button button = parent.AddChild(name).AddComponent(new Button
        {
            Anchor = anchor,
            Pivot = anchor,
            Offset = offset,
            Size = size,
            CornerRadius = size.Y * 0.32f,
            Color = warm ? Warm : Quiet,
            HighlightedColor = new Color(1f, 0.97f, 0.9f),
            PressedColor = new Color(0.8f, 0.76f, 0.7f),
            DisabledColor = Disabled,
        });
        button.AddLabel(caption, fontSize, warm ? WarmInk : QuietInk);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
