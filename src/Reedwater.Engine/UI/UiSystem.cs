using System.Numerics;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.UI;

/// <summary>
/// Routes the pointer to the widgets at the start of each frame, and lays out the active widgets against
/// the window and records what to draw, once a frame before the GUI pass. Each widget with no widget above it is a top of its own tree, laid out in the window; the tops are
/// drawn by <see cref="Widget.SortOrder"/>, then in the order they were made, and each tree parent first,
/// children in their order. Nothing is allocated per frame once the lists have grown to the interface's size.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Widget> _widgets = new(64);
    private readonly List<Widget> _tops = new(16);
    private readonly List<Widget> _drawn = new(64);
    private readonly List<GuiCommand> _commands = new(128);
    private Widget? _pressed;
    private Widget? _hovered;

    internal UiSystem(GameEngine engine)
    {
        Engine = engine;
    }

    /// <summary>What the visible widgets draw this frame, in order; the platform draws it after the 3D scene and before the GUI pass.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>The visible widgets in the order they were drawn this frame.</summary>
    public IReadOnlyList<Widget> Drawn => _drawn;

    /// <summary>Every widget attached to an object, shown or not.</summary>
    public int WidgetCount => _widgets.Count;

    /// <summary>
    /// Pixels per reference pixel: the window's height over 720, or in a window narrower than
    /// <see cref="NarrowestWidth"/> × 720 its width over that width, times the player's interface size. A
    /// narrow or portrait window thus gets letters as large as its width allows rather than those of a
    /// 1280-wide layout squeezed in, and the size still counts there. A card that would not fit the window at
    /// this size asks for its room (<see cref="Widget.Room"/>) and is laid out smaller on its own.
    /// </summary>
    public float Scale
    {
        get
        {
            Vector2 screen = Engine.Gui.ScreenSize;
            float fit = MathF.Min(screen.Y / Widget.ReferenceSize.Y, screen.X / NarrowestWidth);
            return fit * Engine.Display.InterfaceScale;
        }
    }

    /// <summary>The narrowest reference width the interface is laid out to fit at its usual size: the widest card with a margin.</summary>
    public const float NarrowestWidth = 1040f;

    public Rect Window => new(0f, 0f, Engine.Gui.ScreenSize.X, Engine.Gui.ScreenSize.Y);

    /// <summary>The game's font metrics, supplied by the platform through the GUI layer.</summary>
    public ITextMeasure TextMeasure => Engine.Gui.TextMeasure;

    internal GameEngine Engine { get; }

    /// <summary>The button or joystick under the pointer at the start of this frame, if nothing in front of it stops the pointer.</summary>
    public Widget? Hovered => _hovered;

    /// <summary>The button or joystick the held pointer went down on.</summary>
    public Widget? Pressed => _pressed;

    /// <summary>The topmost visible widget under a window point that stops the pointer, as laid out this frame.</summary>
    public Widget? WidgetAt(Vector2 point)
    {
        for (int i = _drawn.Count - 1; i >= 0; i--)
        {
            Widget w = _drawn[i];
            if (w.BlocksPointer && (!w.Clipped || w.ClipRect.Contains(point)) && w.HitTest(point))
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>The button or joystick that a pointer stopped at <paramref name="point"/> goes to: the widget that stops it or the nearest one above it that takes the pointer.</summary>
    public Widget? PointerTargetAt(Vector2 point)
    {
        Widget? hit = WidgetAt(point);
        if (hit is null)
        {
            return null;
        }

        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Widget { TakesPointer: true } w && w.Visible)
                {
                    return w;
                }
            }
        }

        return null;
    }

    /// <summary>How far one notch of the mouse wheel scrolls a page, in reference pixels.</summary>
    public const float WheelStep = 60f;

    /// <summary>The topmost scrolling widget drawn in the last frame whose shown part holds the point and has something out of sight.</summary>
    public Widget? ScrollingAt(Vector2 point)
    {
        for (int i = _drawn.Count - 1; i >= 0; i--)
        {
            Widget w = _drawn[i];
            if (w.Scrolls && w.ScrollRange > 0f && w.VisibleRect.Contains(point))
            {
                return w;
            }
        }

        return null;
    }

    // The topmost scrolling widget drawn in the last frame with something out of sight.
    private Widget? TopScrolling()
    {
        for (int i = _drawn.Count - 1; i >= 0; i--)
        {
            if (_drawn[i] is { Scrolls: true, ScrollRange: > 0f } w)
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>
    /// Scrolls the pages round <paramref name="widget"/> so that it shows whole (its top first where it is taller
    /// than the page); with <paramref name="now"/>, lays the interface out again at once, so the pointer finds it
    /// there this frame. False when nothing had to move.
    /// </summary>
    public bool Reveal(Widget widget, bool now = false)
    {
        bool moved = false;
        Rect target = widget.ScreenRect;
        for (Transform? t = widget.Transform.Parent; t is not null; t = t.Parent)
        {
            if (FirstWidget(t.SceneObject) is not { Scrolls: true, Visible: true } page || page.Scale <= 0f)
            {
                continue;
            }

            Rect view = page.ScreenRect;
            float shift = target.Y + target.Height > view.Y + view.Height ? target.Y + target.Height - (view.Y + view.Height) : 0f;
            shift = target.Y - shift < view.Y ? target.Y - view.Y : shift;
            float offset = Math.Clamp(page.ScrollOffset + shift / page.Scale, 0f, page.ScrollRange);
            if (offset != page.ScrollOffset)
            {
                target = target with { Y = target.Y - (offset - page.ScrollOffset) * page.Scale };
                page.ScrollOffset = offset;
                moved = true;
            }
        }

        if (moved && now)
        {
            LayOut();
        }

        return moved;
    }

    private static Widget? FirstWidget(SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget { IsDestroyed: false } w)
            {
                return w;
            }
        }

        return null;
    }

    internal void Register(Widget widget) => _widgets.Add(widget);

    internal void Unregister(Widget widget)
    {
        Release(widget);
        if (_hovered == widget)
        {
            _hovered = null;
        }

        _widgets.Remove(widget);
    }

    /// <summary>A widget holding the pointer is hidden or removed: it lets go (a joystick goes back to the middle) and no click follows.</summary>
    internal void Release(Widget widget)
    {
        if (_pressed == widget)
        {
            _pressed = null;
            widget.PointerCancel();
        }
    }

    /// <summary>The pointer is held on a widget other than <paramref name="widget"/>.</summary>
    internal bool PointerTaken(Widget widget) => _pressed is not null && _pressed != widget;

    /// <summary>
    /// Gives this frame's pointer to the widgets, before any behaviour runs: a press goes to the button or
    /// joystick under it, a drag to the one it went down on, and a release there ends the press (a click if
    /// it is still over the same button). Uses the layout of the last frame drawn.
    /// </summary>
    internal void RoutePointer()
    {
        Input.InputSystem input = Engine.Input;
        Vector2 point = input.MousePosition;
        // The wheel's keys are only ever tapped: down means a notch this frame, each frame of a long turn.
        int wheel = (input.GetKey(Input.Key.WheelDown) ? 1 : 0) - (input.GetKey(Input.Key.WheelUp) ? 1 : 0);
        if (wheel != 0 && ScrollingAt(point) is { } page)
        {
            page.ScrollOffset = Math.Clamp(page.ScrollOffset + wheel * WheelStep, 0f, page.ScrollRange);
        }

        // Page Up / Page Down: the page under the pointer, or else the topmost one that scrolls, a page's height
        // at a time less a notch, so the last line seen stays in sight.
        int paging = (input.GetKeyDown(Input.Key.PageDown) ? 1 : 0) - (input.GetKeyDown(Input.Key.PageUp) ? 1 : 0);
        if (paging != 0 && (ScrollingAt(point) ?? TopScrolling()) is { } paged)
        {
            float step = MathF.Max(WheelStep, paged.VisibleRect.Height / paged.Scale - WheelStep);
            paged.ScrollOffset = Math.Clamp(paged.ScrollOffset + paging * step, 0f, paged.ScrollRange);
        }

        if (_pressed is not null && !_pressed.Visible)
        {
            Release(_pressed);
        }

        Widget? target = PointerTargetAt(point);
        if (_hovered != target)
        {
            SetHovered(_hovered, false);
            SetHovered(target, true);

            _hovered = target;
        }

        if (input.MouseDown)
        {
            if (_pressed is not null)
            {
                Release(_pressed);
            }

            _pressed = target;
            target?.PointerDown(point);
        }
        else if (_pressed is not null && input.MouseHeld)
        {
            _pressed.PointerDrag(point);
        }
        else if (_pressed is not null && !input.MouseHeld)
        {
            Widget released = _pressed;
            _pressed = null;
            try
            {
                released.PointerUp(point, target == released);
            }
            catch (Exception e) when (!Engine.RethrowExceptions)
            {
                Engine.Report("a click on '" + released.SceneObject.Name + "'", e);
            }
        }
    }

    /// <summary>The widget a script's click on the named object goes to: a button or toggle on it that was drawn in the last frame; null when there is none.</summary>
    public Widget? ClickableNamed(string name)
    {
        if (Engine.Find(name) is not { IsDestroyed: false } obj)
        {
            return null;
        }

        Widget? widget = (Widget?)obj.GetComponent<Button>() ?? obj.GetComponent<Toggle>();
        return widget is { Visible: true } && _drawn.Contains(widget) ? widget : null;
    }

    /// <summary>The slider a script's slide line on the named object goes to: one on it that was drawn in the last frame; null when there is none.</summary>
    public Slider? SliderNamed(string name)
    {
        if (Engine.Find(name) is not { IsDestroyed: false } obj)
        {
            return null;
        }

        Slider? slider = obj.GetComponent<Slider>();
        return slider is { Visible: true } && _drawn.Contains(slider) ? slider : null;
    }

    private static void SetHovered(Widget? widget, bool hovered)
    {
        switch (widget)
        {
            case Button button:
                button.IsHovered = hovered;
                break;
            case Toggle toggle:
                toggle.IsHovered = hovered;
                break;
            case Slider slider:
                slider.IsHovered = hovered;
                break;
        }
    }

    internal void Build()
    {
        // States first (their fades start now), then every fade takes this frame's time.
        float real = Engine.Time.UnscaledDeltaTime;
        float game = Engine.Time.FrameDeltaTime;
        for (int i = 0; i < _widgets.Count; i++)
        {
            if (_widgets[i] is Button { Visible: true } button)
            {
                button.Refresh();
            }
        }

        for (int i = 0; i < _widgets.Count; i++)
        {
            if (_widgets[i] is Graphic graphic)
            {
                graphic.AdvanceFade(real, game);
            }
        }

        LayOut();
    }

    // Where every shown widget lies and what it draws, from the state the widgets are in now.
    private void LayOut()
    {
        _commands.Clear();
        _drawn.Clear();
        _tops.Clear();
        for (int i = 0; i < _widgets.Count; i++)
        {
            Widget w = _widgets[i];
            if (w.Visible && IsTop(w))
            {
                _tops.Add(w);
            }
        }

        // A comparison, not a comparer: sorting through a comparer makes a new delegate every call.
        _tops.Sort(TopOrder.Compare);
        float scale = Scale;
        Rect window = Window;
        SceneObject? last = null;
        for (int i = 0; i < _tops.Count; i++)
        {
            // Two widgets on one object both count as tops; the object is laid out once.
            SceneObject obj = _tops[i].SceneObject;
            if (obj != last)
            {
                Visit(obj, window, scale, scale, default, false);
                last = obj;
            }
        }
    }

    // The first widget of an object gives its children their rectangle; a scrolling one cuts them to itself.
    private void Visit(SceneObject obj, Rect parent, float scale, float full, Rect clip, bool clipped)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        Rect inner = parent;
        Widget? first = null;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget w || w.IsDestroyed)
            {
                continue;
            }

            // The object's first widget settles the size for it and everything under it.
            bool grows = false;
            if (first is null)
            {
                grows = w.FullSize && scale < full;
                scale = grows ? scale : w.FitScale(parent, scale);
            }

            w.Scale = scale;
            w.ScreenRect = w.Layout(parent, scale);
            if (grows)
            {
                w.ScreenRect = Grow(w, full);
                w.Scale = scale = full;
            }
            w.Clipped = clipped;
            w.ClipRect = clip;
            int from = _commands.Count;
            w.Emit(this, _commands);
            if (clipped)
            {
                Cut(from, clip);
            }

            _drawn.Add(w);
            if (first is null)
            {
                inner = w.ScreenRect;
                first = w;
            }
        }

        if (first is { Scrolls: true })
        {
            Rect view = first.ScreenRect;
            inner = first.ScrollContent();
            AddScrollBar(first, clipped ? Rect.Intersect(view, clip) : view);
            clip = clipped ? Rect.Intersect(clip, view) : view;
            clipped = true;
        }

        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i).SceneObject, inner, scale, full, clip, clipped);
        }
    }

    // A name on a picture drawn small takes the full size about its grow point, and stays in the window.
    private Rect Grow(Widget w, float full)
    {
        Rect small = w.ScreenRect;
        float width = w.Size.X * full, height = w.Size.Y * full;
        float x = small.X + w.GrowFrom.X * (small.Width - width);
        float y = small.Y + w.GrowFrom.Y * (small.Height - height);
        Rect window = Window;
        x = MathF.Max(window.X, MathF.Min(x, window.X + window.Width - width));
        y = MathF.Max(window.Y, MathF.Min(y, window.Y + window.Height - height));
        return new Rect(x, y, width, height);
    }

    // What a widget inside a scrolling page drew is cut to the page; what lies wholly outside is not drawn.
    private void Cut(int from, Rect clip)
    {
        for (int i = from; i < _commands.Count; i++)
        {
            GuiCommand c = _commands[i];
            if (c.Clip.Width < 0f || c.Clip.Height < 0f)
            {
                continue;
            }

            Rect cut = c.Clip.Width > 0f && c.Clip.Height > 0f ? Rect.Intersect(c.Clip, clip) : clip;
            Rect shown = c.Rect.Width > 0f && c.Rect.Height > 0f ? Rect.Intersect(c.Rect, cut) : cut;
            c.Clip = shown.Width > 0f && shown.Height > 0f ? cut : new Rect(0f, 0f, -1f, -1f);
            _commands[i] = c;
        }
    }

    /// <summary>The colour of the thin bar along a scrolling page's right edge that shows how much of it is in sight.</summary>
    public static readonly Maths.Color ScrollBarColor = new(1f, 1f, 1f, 0.55f);

    // Only where part of the page is out of sight: a track, and a thumb as long as the part in sight.
    private void AddScrollBar(Widget page, Rect shown)
    {
        float range = page.ScrollRange;
        if (range <= 0f || shown.Height <= 0f)
        {
            return;
        }

        float s = page.Scale;
        Rect view = page.ScreenRect;
        float width = 6f * s;
        float inset = 10f * s;
        var track = new Rect(view.X + view.Width - inset - width, view.Y + inset, width, MathF.Max(0f, view.Height - 2f * inset));
        float total = range + view.Height / s;
        float thumb = track.Height * (total - range) / total;
        float top = track.Y + (track.Height - thumb) * (page.ScrollOffset / range);
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = track, Color = ScrollBarColor.WithAlpha(0.18f), Size = width / 2f, Clip = shown });
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.RoundedRect, Rect = track with { Y = top, Height = thumb }, Color = ScrollBarColor, Size = width / 2f, Clip = shown });
    }

    private static bool IsTop(Widget widget)
    {
        for (Transform? t = widget.Transform.Parent; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Widget { IsDestroyed: false })
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static class TopOrder
    {
        public static readonly Comparison<Widget> Compare = CompareWidgets;

        private static int CompareWidgets(Widget a, Widget b)
        {
            int bySort = a.SortOrder.CompareTo(b.SortOrder);
            if (bySort != 0)
            {
                return bySort;
            }

            int byObject = a.SceneObject.Serial.CompareTo(b.SceneObject.Serial);
            return byObject != 0 ? byObject : a.Serial.CompareTo(b.Serial);
        }
    }
}
