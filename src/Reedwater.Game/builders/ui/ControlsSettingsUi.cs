using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// The settings page's controls part: every action in two columns, each with its key, its second key (and a
/// small button that takes the second away) and its pad button to click and rebind, a line for what happened
/// and a button that puts every control back.
/// </summary>
public static class ControlsSettingsUi
{
    public const string SectionName = "ControlsSection";
    public const string ResetName = "ResetControlsButton";
    public const string MessageName = "RebindMessage";

    /// <summary>"RebindQuackButton": the row's key button.</summary>
    public static string KeyButtonName(string action) => "Rebind" + action + "Button";

    /// <summary>"RebindQuackKey2Button": the row's second key button.</summary>
    public static string SecondKeyButtonName(string action) => "Rebind" + action + "Key2Button";

    /// <summary>"ClearQuackKey2Button": takes the row's second key away.</summary>
    public static string ClearSecondKeyName(string action) => "Clear" + action + "Key2Button";

    /// <summary>"RebindQuackPadButton": the row's pad button.</summary>
    public static string PadButtonName(string action) => "Rebind" + action + "PadButton";

    private const float RowsTop = 84f;
    private const float RowStep = 40f;
    private const float ColumnX = 190f;
    private static readonly Vector2 RowSize = new(372f, 36f);
    private static readonly Vector2 KeySize = new(64f, 30f);
    private static readonly Color RowFill = Color.FromBytes(255, 255, 255, 26);

    /// <summary>Fills <paramref name="section"/> (a panel over the settings page) with the rows.</summary>
    public static RebindControls AddTo(SceneObject section)
    {
        RebindControls rebind = section.AddComponent<RebindControls>();
        int perColumn = (GameControls.Actions.Count + 1) / 2;
        for (int column = 0; column < 2; column++)
        {
            float x = column == 0 ? -ColumnX : ColumnX;
            MenuKit.AddText(section, "KeyHeading" + column, "Key", Anchors.Top, new Vector2(x - 14f, 62f), new Vector2(64f, 22f), 16f, MenuKit.SoftInk);
            MenuKit.AddText(section, "SecondKeyHeading" + column, "2nd key", Anchors.Top, new Vector2(x + 54f, 62f), new Vector2(80f, 22f), 16f, MenuKit.SoftInk);
            MenuKit.AddText(section, "PadHeading" + column, "Pad", Anchors.Top, new Vector2(x + 148f, 62f), new Vector2(64f, 22f), 16f, MenuKit.SoftInk);
        }

        for (int i = 0; i < GameControls.Actions.Count; i++)
        {
            ControlAction action = GameControls.Actions[i];
            float x = i < perColumn ? -ColumnX : ColumnX;
            float y = RowsTop + (i % perColumn) * RowStep;
            SceneObject row = MenuKit.AddPanel(section, action.Name + "Row", Anchors.Top, new Vector2(x, y), RowSize, RowFill, 14f);
            MenuKit.AddText(row, "Caption", action.Caption, Anchors.Left, new Vector2(12f, 0f), new Vector2(124f, 30f), 19f, align: TextAlign.Left);
            string name = action.Name;
            Button key = MenuKit.AddButton(row, KeyButtonName(name), "", Anchors.Right, new Vector2(-168f, 0f), KeySize, () => rebind.BeginKey(name), warm: false, fontSize: 16f);
            Button key2 = MenuKit.AddButton(row, SecondKeyButtonName(name), "", Anchors.Right, new Vector2(-100f, 0f), KeySize, () => rebind.BeginSecondKey(name), warm: false, fontSize: 16f);
            Button clear = MenuKit.AddButton(row, ClearSecondKeyName(name), "x", Anchors.Right, new Vector2(-74f, 0f), new Vector2(24f, 30f), () => rebind.ClearSecondKey(name), warm: false, fontSize: 16f);
            Button pad = MenuKit.AddButton(row, PadButtonName(name), "", Anchors.Right, new Vector2(-6f, 0f), KeySize, () => rebind.BeginPad(name), warm: false, fontSize: 16f);
            rebind.rows.Add(new RebindRow(action, key, key2, clear, pad));
        }

        rebind.message = MenuKit.AddText(section, MessageName, "Click a key or a pad button, then press the new one.", Anchors.Top, new Vector2(-111f, 290f), new Vector2(530f, 30f), 18f, MenuKit.SoftInk, TextAlign.Left);
        MenuKit.AddButton(section, ResetName, "Reset to defaults", Anchors.Top, new Vector2(282f, 286f), new Vector2(188f, 40f), rebind.Reset, warm: false, fontSize: 19f);
        return rebind;
    }
}
