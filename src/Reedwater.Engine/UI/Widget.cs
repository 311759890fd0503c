using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;

namespace Reedwater.Engine.UI;

/// <summary>
/// A piece of the on-screen interface, placed in its parent widget's rectangle (or the window's): the point
/// <see cref="Anchor"/> of the parent, moved by <see cref="Offset"/>, is where the point <see cref="Pivot"/>
/// of this widget sits. Offsets and sizes are in pixels of a 1280×720 window and grow with the window's
/// height. A widget shows while its object is active in the hierarchy.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Width and height of the window that offsets and sizes are given for.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    /// <summary>Point of the parent's rectangle, 0..1 each way; (0,0) is the top left.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>Point of this widget's own rectangle that sits on the anchor, 0..1 each way.</summary>
    public Vector2 Pivot { get; set; }

    /// <summary>From the anchor to the pivot, in reference pixels (y grows downward).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Take the whole of the parent's rectangle, shrunk by <see cref="Padding"/> on every side; anchor, pivot, offset and size are then unused.</summary>
    public bool FillParent { get; set; }

    /// <summary>With <see cref="FillParent"/>: the margin kept inside the parent, in reference pixels.</summary>
    public float Padding { get; set; }

    /// <summary>
    /// The room, in reference pixels, that this widget and everything in it need inside the parent's rectangle
    /// (a card with its margin): where the parent holds less at the interface's size, the widget and its
    /// children are laid out smaller, just enough to fit, and the rest of the interface keeps its size. Zero
    /// asks for no room.
    /// </summary>
    [field: NotState]
    public Vector2 Room { get; set; }

    /// <summary>
    /// With <see cref="Room"/>: the shortest, in reference pixels, the widget may be made where the parent is too
    /// short for its <see cref="Size"/> and margin (the margin being the room's height over the size's); it is
    /// then as tall as the parent allows, and only below this does it shrink with everything in it. Zero keeps
    /// its height.
    /// </summary>
    [field: NotState]
    public float MinHeight { get; set; }

    /// <summary>
    /// Reference pixels kept free below the widget inside its parent: a parent made shorter (see
    /// <see cref="MinHeight"/>) takes the difference from this widget's height. Zero keeps its height.
    /// </summary>
    [field: NotState]
    public float KeepBelow { get; set; }

    /// <summary>
    /// With <see cref="Room"/>: reference pixels, at the interface's own size, kept free above the widget inside its
    /// parent for the texts and buttons over it; where the widget would reach into them it is drawn smaller.
    /// </summary>
    [field: NotState]
    public float KeepAbove { get; set; }

    /// <summary>
    /// Inside a widget drawn smaller to fit its room, this one and its children take the interface's own size
    /// again (a name on a picture): the point <see cref="GrowFrom"/> of it stays where the smaller layout puts
    /// it, and it is kept inside the window.
    /// </summary>
    [field: NotState]
    public bool FullSize { get; set; }

    /// <summary>
    /// With <see cref="FullSize"/>: the point of the widget's own rectangle, 0..1 each way, that stays put as it
    /// grows; below 0 the widget moves that part of its growth the other way (down or right), to keep clear of a
    /// neighbour above it that grows too.
    /// </summary>
    [field: NotState]
    public Vector2 GrowFrom { get; set; }

    /// <summary>
    /// The widget's children are laid out in a rectangle of its full <see cref="Size"/> (or <see cref="ContentHeight"/>)
    /// even when it is drawn shorter, moved up by <see cref="ScrollOffset"/> and cut to the widget: a page longer than its window
    /// scrolls (the mouse wheel over it, the focus moving onto a part out of sight).
    /// </summary>
    [field: NotState]
    public bool Scrolls { get; set; }

    /// <summary>How tall, in reference pixels, the rectangle a scrolling widget lays its children out in is; zero takes its own height, so it scrolls only when drawn shorter.</summary>
    [field: NotState]
    public float ContentHeight { get; set; }

    /// <summary>How far a scrolling widget's children are moved up, in reference pixels; kept between 0 and what is out of sight.</summary>
    [field: NotState]
    public float ScrollOffset { get; set; }

    /// <summary>True when the widget was last laid out inside a scrolling widget, cut to <see cref="ClipRect"/>.</summary>
    [field: NotState]
    public bool Clipped { get; internal set; }

    /// <summary>What the scrolling widgets round this one leave of the window, when <see cref="Clipped"/>.</summary>
    [field: NotState]
    public Rect ClipRect { get; internal set; }

    /// <summary>The part of <see cref="ScreenRect"/> that shows, as last laid out (empty when scrolled out of sight).</summary>
    public Rect VisibleRect => Clipped ? Rect.Intersect(ScreenRect, ClipRect) : ScreenRect;

    /// <summary>How much of the children's rectangle is out of sight, in reference pixels, as last laid out.</summary>
    public float ScrollRange => Scrolls && Scale > 0f ? MathF.Max(0f, ContentTall - ScreenRect.Height / Scale) : 0f;

    private float ContentTall => ContentHeight > 0f ? ContentHeight : Size.Y;

    /// <summary>For a widget with no widget above it: tops with a higher order draw over those with a lower one.</summary>
    public int SortOrder { get; set; }

    /// <summary>Whether the pointer stops at this widget (see <see cref="UiSystem.WidgetAt"/>).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Where the widget was last laid out, in window pixels.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Pixels per reference pixel at the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    public bool Visible => !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Anchors the widget: sets anchor and pivot to the same point, and the offset and size.</summary>
    public void Place(Vector2 anchor, Vector2 offset, Vector2 size) => Place(anchor, anchor, offset, size);

    public void Place(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        Anchor = anchor;
        Pivot = pivot;
        Offset = offset;
        Size = size;
    }

    /// <summary>True when the window point lies in the widget as last laid out and the widget shows.</summary>
    public virtual bool HitTest(Vector2 point) => Visible && ScreenRect.Contains(point);

    /// <summary>The rectangle inside <paramref name="parent"/> for a window whose reference pixel is <paramref name="scale"/> pixels.</summary>
    public Rect Layout(Rect parent, float scale)
    {
        if (FillParent)
        {
            float pad = Padding * scale;
            return new Rect(parent.X + pad, parent.Y + pad, MathF.Max(0f, parent.Width - 2f * pad), MathF.Max(0f, parent.Height - 2f * pad));
        }

        float width = Size.X * scale;
        float height = Size.Y * scale;
        if (MinHeight > 0f)
        {
            float fits = parent.Height - MathF.Max(0f, Room.Y - Size.Y) * scale;
            height = MathF.Max(MathF.Min(height, fits), MathF.Min(MinHeight, Size.Y) * scale);
        }

        float x = parent.X + Anchor.X * parent.Width + Offset.X * scale - Pivot.X * width;
        float y = parent.Y + Anchor.Y * parent.Height + Offset.Y * scale - Pivot.Y * height;
        if (KeepBelow > 0f)
        {
            height = MathF.Max(0f, MathF.Min(height, parent.Y + parent.Height - KeepBelow * scale - y));
        }

        return new Rect(x, y, width, height);
    }

    /// <summary>Pixels per reference pixel for this widget and its children in <paramref name="parent"/>: <paramref name="scale"/>, or less where <see cref="Room"/> would not fit.</summary>
    public float FitScale(Rect parent, float scale)
    {
        float full = scale;
        if (Room.X > 0f)
        {
            scale = MathF.Min(scale, parent.Width / Room.X);
        }

        if (Room.Y > 0f)
        {
            float tallest = MinHeight > 0f ? MathF.Min(MinHeight, Size.Y) + MathF.Max(0f, Room.Y - Size.Y) : Room.Y;
            scale = MathF.Min(scale, parent.Height / tallest);
        }

        // The top must stay under the band kept above: anchor, offset and pivot all count at the smaller size.
        float reach = Pivot.Y * Size.Y - Offset.Y;
        if (KeepAbove > 0f && Room.X + Room.Y > 0f && reach > 0f)
        {
            scale = MathF.Min(scale, (Anchor.Y * parent.Height - KeepAbove * full) / reach);
        }

        return MathF.Max(0f, scale);
    }

    /// <summary>Where a scrolling widget lays out its children: its full height from its top, moved up by the offset (kept in range first).</summary>
    internal Rect ScrollContent()
    {
        ScrollOffset = Math.Clamp(ScrollOffset, 0f, ScrollRange);
        Rect r = ScreenRect;
        return new Rect(r.X, r.Y - ScrollOffset * Scale, r.Width, ContentTall * Scale);
    }

    /// <summary>True for widgets that answer the pointer themselves (buttons, the joystick); the pointer stopped by a child of one goes to it.</summary>
    internal virtual bool TakesPointer => false;

    /// <summary>Adds what this widget draws, inside <see cref="ScreenRect"/>, to the frame's command list.</summary>
    protected internal abstract void Emit(UiSystem ui, List<GuiCommand> commands);

    protected internal override void OnAttached() => Engine.UI.Register(this);

    protected internal override void OnRemoved() => Engine.UI.Unregister(this);

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active)
        {
            Engine.UI.Release(this);

            // A page that was scrolled opens at its top the next time it is shown.
            ScrollOffset = 0f;
        }
    }

    /// <summary>The pointer went down over this widget.</summary>
    internal virtual void PointerDown(Vector2 point)
    {
    }

    /// <summary>The pointer is held and was pressed on this widget; it may have left it.</summary>
    internal virtual void PointerDrag(Vector2 point)
    {
    }

    /// <summary>The pointer pressed on this widget went up, over it or not.</summary>
    internal virtual void PointerUp(Vector2 point, bool over)
    {
    }

    /// <summary>The widget was hidden or removed while it held the pointer.</summary>
    internal virtual void PointerCancel()
    {
    }
}

/// <summary>Well-known anchor points.</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}
