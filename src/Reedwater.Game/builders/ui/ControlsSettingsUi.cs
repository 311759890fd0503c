using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// The settings page's controls part: every action in two columns, each with its key and its pad button to
/// click and rebind, a line for what happened and a button that puts every control back.
/// </summary>
public static class ControlsSettingsUi
{
    public const string SectionName = "ControlsSection";
    public const string ResetName = "ResetControlsButton";
    public const string MessageName = "RebindMessage";

    /// <summary>"RebindQuackButton": the row's key button.</summary>
    public static string KeyButtonName(string action) => "Rebind" + action + "Button";

    /// <summary>"RebindQuackPadButton": the row's pad button.</summary>
    public static string PadButtonName(string action) => "Rebind" + action + "PadButton";

    private const float RowsTop = 84f;
    private const float RowStep = 40f;
    private const float ColumnX = 182f;
    private static readonly Vector2 RowSize = new(356f, 36f);
    private static readonly Color RowFill = Color.FromBytes(255, 255, 255, 26);

    /// <summary>Fills <paramref name="section"/> (a panel over the settings page) with the rows.</summary>
    public static RebindControls AddTo(SceneObject section)
    {
        RebindControls rebind = section.AddComponent<RebindControls>();
        int perColumn = (GameControls.Actions.Count + 1) / 2;
        for (int column = 0; column < 2; column++)
        {
            float x = column == 0 ? -ColumnX : ColumnX;
            MenuKit.AddText(section, "KeyHeading" + column, "Key", Anchors.Top, new Vector2(x + 26f, 62f), new Vector2(96f, 22f), 16f, MenuKit.SoftInk);
            MenuKit.AddText(section, "PadHeading" + column, "Pad", Anchors.Top, new Vector2(x + 126f, 62f), new Vector2(92f, 22f), 16f, MenuKit.SoftInk);
        }

        for (int i = 0; i < GameControls.Actions.Count; i++)
        {
            ControlAction action = GameControls.Actions[i];
            float x = i < perColumn ? -ColumnX : ColumnX;
            float y = RowsTop + (i % perColumn) * RowStep;
            SceneObject row = MenuKit.AddPanel(section, action.Name + "Row", Anchors.Top, new Vector2(x, y), RowSize, RowFill, 14f);
            MenuKit.AddText(row, "Caption", action.Caption, Anchors.Left, new Vector2(14f, 0f), new Vector2(150f, 30f), 20f, align: TextAlign.Left);
            string name = action.Name;
            Button key = MenuKit.AddButton(row, KeyButtonName(name), "", Anchors.Right, new Vector2(-104f, 0f), new Vector2(96f, 30f), () => rebind.BeginKey(name), warm: false, fontSize: 18f);
            Button pad = MenuKit.AddButton(row, PadButtonName(name), "", Anchors.Right, new Vector2(-6f, 0f), new Vector2(92f, 30f), () => rebind.BeginPad(name), warm: false, fontSize: 18f);
            rebind.rows.Add(new RebindRow(action, key, pad));
        }

        rebind.message = MenuKit.AddText(section, MessageName, "Click a key or a pad button, then press the new one.", Anchors.Top, new Vector2(-98f, 290f), new Vector2(530f, 30f), 18f, MenuKit.SoftInk, TextAlign.Left);
        MenuKit.AddButton(section, ResetName, "Reset to defaults", Anchors.Top, new Vector2(266f, 286f), new Vector2(188f, 40f), rebind.Reset, warm: false, fontSize: 19f);
        return rebind;
    }
}
