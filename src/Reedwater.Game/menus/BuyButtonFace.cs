using System.Numerics;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>
/// Words an upgrade's buy button by its state: "Buy" beside the price and the duckling while it can be bought,
/// "need" beside them while the ducklings are too few, and the price's "MAX" alone, centred, once the line is full.
/// </summary>
public sealed class BuyButtonFace : Behaviour
{
    public const string CaptionName = "BuyCaption";
    public const string IconName = "PriceDuckling";
    public const string Buy = "Buy";
    public const string Need = "need";

    public Button button = null!;

    public TextLabel caption = null!;

    public TextLabel cost = null!;

    public SceneObject icon = null!;

    /// <summary>The face while it can be bought, and while it cannot.</summary>
    public Color onFace = Color.White;

    public Color offFace = Color.White;

    private Vector2 _costOffset;
    private Vector2 _costSize;

    /// <summary>What the button reads for a price text and whether it can be bought: the caption ("" for none) and whether the duckling shows.</summary>
    public static (string Caption, bool Icon) Words(string price, bool interactable) =>
        price == UpgradePanel.MaxText ? ("", false) : (interactable ? Buy : Need, true);

    protected override void Awake()
    {
        _costOffset = cost.Offset;
        _costSize = cost.Size;
    }

    protected override void Update()
    {
        (string words, bool withIcon) = Words(cost.Text, button.Interactable);
        caption.Text = words;
        button.Color = button.Interactable ? onFace : offFace;
        if (icon.ActiveSelf != withIcon)
        {
            icon.SetActive(withIcon);
        }

        // "MAX" takes the whole face.
        bool full = !withIcon;
        cost.Anchor = full ? Anchors.Center : Anchors.Right;
        cost.Pivot = cost.Anchor;
        cost.Offset = full ? Vector2.Zero : _costOffset;
        cost.Size = full ? new Vector2(160f, 40f) : _costSize;
        cost.Align = full ? TextAlign.Center : TextAlign.Right;
    }
}
