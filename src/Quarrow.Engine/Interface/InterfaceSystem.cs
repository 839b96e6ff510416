using System.Numerics;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Interface;

/// <summary>
/// The interface's engine system: it keeps the canvases, rectangles and selectables, takes pointer and navigation
/// input through plain methods, and hands it to the elements after the frame handlers, so an element a frame handler
/// shows this frame already takes this frame's press (input sampled at the start of the frame is queued until then).
/// Rectangles are laid out at the start of the frame, before the input is handled and again before drawing.
/// </summary>
public sealed class InterfaceSystem : ISimulationModule
{
    private readonly Simulation sim;
    private readonly List<Canvas> canvases = new();
    private readonly List<RectTransform> rects = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<Input> queue = new();
    private readonly List<Input> handling = new();
    private readonly Dictionary<int, PointerEvent> pointers = new();
    private readonly List<Graphic> graphicBuffer = new();
    private readonly List<BackButton> backButtons = new();
    private GameObject? selected;
    private bool touchControlsWereShown = true;
    private NavigationInput? navigation;
    private AxisRepeat horizontal;
    private AxisRepeat vertical;
    private PanelSelection? panels;

    private InterfaceSystem(Simulation sim) => this.sim = sim;

    /// <summary>The interface system of <paramref name="sim"/>, added on first use.</summary>
    public static InterfaceSystem Of(Simulation sim)
    {
        var s = sim.Module<InterfaceSystem>();
        if (s == null)
        {
            s = new InterfaceSystem(sim);
            sim.AddModule(s);
        }
        return s;
    }

    /// <summary>The selected element's object, or null. Navigation and submit start from it.</summary>
    public GameObject? SelectedObject => selected != null && selected.IsDestroyed ? null : selected;

    /// <summary>
    /// The frame the program draws around the selected element when the keys can reach it (a nine-slice picture with
    /// an empty middle); without one the program draws a plain outline. Every panel shows its selection the same way.
    /// </summary>
    public Content.Sprite? SelectionFrame { get; set; }

    /// <summary>The selected element when keys and pad can reach it (so it is worth showing), else null.</summary>
    public Selectable? ShownSelection
    {
        get
        {
            LayoutAll();
            return SelectedLive();
        }
    }

    /// <summary>Makes <paramref name="obj"/> the selected object (null: nothing selected).</summary>
    public void SetSelected(GameObject? obj) => selected = obj;

    /// <summary>The selection handed between panels that open over one another, back to the opener as one closes.</summary>
    public PanelSelection Panels => panels ??= new PanelSelection(this);

    // Input. Each call is queued and handled, in order, after this frame's frame handlers.

    /// <summary>A pointer went down at a screen position (pixels, origin bottom left).</summary>
    public void PointerDown(int pointerId, Vector2 screen) => queue.Add(new Input(InputKind.Down, pointerId, screen, default));

    /// <summary>A pointer moved; while it is pressed, this is a drag.</summary>
    public void PointerMove(int pointerId, Vector2 screen) => queue.Add(new Input(InputKind.Move, pointerId, screen, default));

    /// <summary>A pointer was released at a screen position.</summary>
    public void PointerUp(int pointerId, Vector2 screen) => queue.Add(new Input(InputKind.Up, pointerId, screen, default));

    /// <summary>Moves the selection to the nearest interactable element in <paramref name="direction"/>.</summary>
    public void Navigate(NavigateDirection direction) => queue.Add(new Input(InputKind.Navigate, 0, default, direction));

    /// <summary>
    /// Lets go of every pressed pointer without a click (the window lost focus, a finger was taken by the system):
    /// the pressed elements get their release at the pointer's last position.
    /// </summary>
    public void CancelPointers() => queue.Add(new Input(InputKind.Cancel, 0, default, default));

    /// <summary>Submits the selected element (clicks a selected button).</summary>
    public void Submit() => queue.Add(new Input(InputKind.Submit, 0, default, default));

    /// <summary>Goes back: the panel holding the selection, or else the topmost reachable panel, clicks its back button.</summary>
    public void Back() => queue.Add(new Input(InputKind.Back, 0, default, default));

    /// <summary>
    /// The input names read every frame to work the interface by keys and pad (null: none are read). The axes step the
    /// selection (a held axis repeats), submit presses the selected element, cancel goes back.
    /// </summary>
    public NavigationInput? Navigation
    {
        get => navigation;
        set
        {
            navigation = value;
            horizontal = default;
            vertical = default;
        }
    }

    /// <summary>Whether keys and pad can reach <paramref name="s"/>: interactable, on the screen and not covered.</summary>
    public bool IsNavigable(Selectable s)
    {
        LayoutAll();
        return Navigable(s);
    }

    /// <summary>The pointer with this id as last seen, or null before its first event.</summary>
    public PointerEvent? Pointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    // Registry.

    internal void Add(Canvas c) => canvases.Add(c);
    internal void Remove(Canvas c) => canvases.Remove(c);
    internal void Add(RectTransform r) => rects.Add(r);
    internal void Remove(RectTransform r) => rects.Remove(r);
    internal void Add(Selectable s) => selectables.Add(s);
    internal void Remove(Selectable s) => selectables.Remove(s);
    internal void Add(BackButton b) => backButtons.Add(b);
    internal void Remove(BackButton b) => backButtons.Remove(b);

    // Frame hooks.

    void ISimulationModule.AfterFrameHandlers()
    {
        LayoutAll();
        LetGoOfHiddenTouchControls();
        ReadNavigation();
        if (queue.Count > 0)
        {
            // Handlers may queue more input (a test, a replay); it waits for the next frame.
            handling.AddRange(queue);
            queue.Clear();
            foreach (var input in handling) Handle(input);
            handling.Clear();
        }
        if (backButtons.Count == 0) return;
        LayoutAll();
        for (var i = 0; i < backButtons.Count; i++) backButtons[i].WasReachable = backButtons[i].CanGoBack;
    }

    void ISimulationModule.Draw() => LayoutAll();

    // A window resized between frames moves the canvases before any handler reads a position.
    void ISimulationModule.BeginFrame() => LayoutAll();

    /// <summary>Places every rectangle from its data (after a screen resize, anchors that stretch follow).</summary>
    public void LayoutAll()
    {
        // Top down from each rectangle that has no rectangle above it: every rectangle is placed once, after its parent.
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (!r.IsDestroyed && r.ParentRect == null) r.LayoutTree(null, Vector2.Zero);
        }
    }

    // Drawing order and hit testing.

    /// <summary>
    /// Fills <paramref name="results"/> with the graphics to draw, back to front: canvases by sorting order, inside a
    /// canvas parents before children and earlier siblings before later ones.
    /// </summary>
    public void CollectInDrawingOrder(List<Graphic> results)
    {
        results.Clear();
        SortCanvases();
        var touchShown = TouchControlsShown;
        foreach (var c in canvases)
        {
            if (c.IsRoot && c.IsActiveAndEnabled) Collect(c.GameObject, results, touchShown);
        }
    }

    /// <summary>Whether elements marked <see cref="TouchControl"/> show now: while the player plays by touch.</summary>
    public bool TouchControlsShown => sim.Module<Quarrow.Engine.Input.InputModule>()?.TouchInUse ?? true;

    /// <summary>Whether <paramref name="obj"/> is hidden as a touch control, or lies under one, while touch is not in use.</summary>
    public bool IsHiddenTouchControl(GameObject obj) => !TouchControlsShown && UnderTouchControl(obj);

    private static bool UnderTouchControl(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<TouchControl>() is { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    // A finger held on a touch control when a key takes over would otherwise keep its button down, unseen.
    private void LetGoOfHiddenTouchControls()
    {
        var shown = TouchControlsShown;
        if (shown == touchControlsWereShown) return;
        touchControlsWereShown = shown;
        if (shown) return;
        foreach (var p in pointers.Values)
        {
            if (!p.IsPressed) continue;
            var press = p.PressTarget;
            var drag = p.DragTarget;
            var onTouchControl = (press != null && !press.IsDestroyed && UnderTouchControl(press)) || (drag != null && !drag.IsDestroyed && UnderTouchControl(drag));
            if (!onTouchControl) continue;
            p.IsPressed = false;
            p.Delta = Vector2.Zero;
            p.PressTarget = null;
            p.DragTarget = null;
            if (press != null) Send<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e), "when a pointer went up");
        }
    }

    /// <summary>The object of the topmost pointer-hittable graphic at a screen point, or null.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        LayoutAll();
        return HitTestLaidOut(screen);
    }

    private GameObject? HitTestLaidOut(Vector2 screen)
    {
        CollectInDrawingOrder(graphicBuffer);
        GameObject? hit = null;
        for (var i = graphicBuffer.Count - 1; i >= 0; i--)
        {
            var g = graphicBuffer[i];
            if (!g.RaycastTarget) continue;
            var rect = g.Rect;
            if (rect != null && rect.ContainsLaidOut(screen))
            {
                hit = g.GameObject;
                break;
            }
        }
        graphicBuffer.Clear();
        return hit;
    }

    private static void Collect(GameObject obj, List<Graphic> results, bool touchShown)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        if (!touchShown)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is TouchControl { IsActiveAndEnabled: true }) return;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) results.Add(g);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, results, touchShown);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    // Pointer handling.

    private void Handle(Input input)
    {
        switch (input.Kind)
        {
            case InputKind.Down: Down(input.PointerId, input.Position); break;
            case InputKind.Move: Move(input.PointerId, input.Position); break;
            case InputKind.Up: Up(input.PointerId, input.Position); break;
            case InputKind.Navigate: NavigateNow(input.Direction); break;
            case InputKind.Submit: SubmitNow(); break;
            case InputKind.Cancel: CancelNow(); break;
            case InputKind.Back: BackNow(); break;
        }
    }

    private PointerEvent PointerFor(int id)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new PointerEvent(id);
            pointers[id] = p;
        }
        return p;
    }

    private void Down(int id, Vector2 screen)
    {
        var p = PointerFor(id);
        if (p.IsPressed) Up(id, screen);
        p.Delta = Vector2.Zero;
        p.Position = screen;
        p.PressPosition = screen;
        p.IsPressed = true;
        p.IsHovering = false;
        var hit = HitTest(screen);
        p.Hovered = hit;
        var press = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        p.PressTarget = press;
        p.DragTarget = FindHandler<IDragHandler>(hit);
        // Pressing anything but a usable selectable clears the selection, as pressing empty space does.
        var selectable = FindHandler<Selectable>(hit);
        SetSelected(selectable != null && Interactable(selectable) ? selectable : null);
        if (press != null) Send<IPointerDownHandler>(press, p, static (h, e) => h.OnPointerDown(e), "when a pointer went down");
    }

    private void Move(int id, Vector2 screen)
    {
        var p = PointerFor(id);
        p.Delta = screen - p.Position;
        p.Position = screen;
        if (!p.IsPressed)
        {
            // A mouse moving over the interface highlights what it is over, and selects it, so the keys go on from
            // where the mouse left the selection. A pointer that stands still takes nothing from the keys.
            if (p.Delta != Vector2.Zero || !p.IsHovering)
            {
                p.Hovered = HitTest(screen);
                var over = FindHandler<Selectable>(p.Hovered);
                if (over != null && Interactable(over)) SetSelected(over);
            }
            p.IsHovering = true;
            return;
        }
        if (p.DragTarget == null || p.Delta == Vector2.Zero) return;
        Send<IDragHandler>(p.DragTarget, p, static (h, e) => h.OnDrag(e), "when dragged");
    }

    /// <summary>Whether a pointer that is not pressed is over <paramref name="obj"/> or one of its children.</summary>
    public bool IsHovered(GameObject obj)
    {
        foreach (var p in pointers.Values)
        {
            if (!p.IsHovering || p.Hovered == null || p.Hovered.IsDestroyed || !p.Hovered.ActiveInHierarchy) continue;
            if (p.Hovered.Transform.IsChildOf(obj.Transform)) return true;
        }
        return false;
    }

    /// <summary>A pointer left the window (a mouse moved out): it hovers nothing any more.</summary>
    public void PointerLeft(int pointerId)
    {
        if (pointers.TryGetValue(pointerId, out var p)) p.IsHovering = false;
    }

    private void CancelNow()
    {
        foreach (var p in pointers.Values)
        {
            p.IsHovering = false;
            if (!p.IsPressed) continue;
            p.IsPressed = false;
            p.Delta = Vector2.Zero;
            var press = p.PressTarget;
            p.PressTarget = null;
            p.DragTarget = null;
            if (press != null) Send<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e), "when a pointer went up");
        }
    }

    private void Up(int id, Vector2 screen)
    {
        var p = PointerFor(id);
        if (!p.IsPressed) return;
        p.Delta = screen - p.Position;
        p.Position = screen;
        if (p.Delta != Vector2.Zero && p.DragTarget != null) Send<IDragHandler>(p.DragTarget, p, static (h, e) => h.OnDrag(e), "when dragged");
        p.IsPressed = false;
        var press = p.PressTarget;
        var hit = HitTest(screen);
        p.Hovered = hit;
        if (press != null) Send<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e), "when a pointer went up");
        var click = FindHandler<IPointerClickHandler>(hit);
        if (click != null && press != null && click == FindHandler<IPointerClickHandler>(press))
        {
            Send<IPointerClickHandler>(click, p, static (h, e) => h.OnPointerClick(e), "when clicked");
        }
        p.PressTarget = null;
        p.DragTarget = null;
    }

    /// <summary>The first object from <paramref name="start"/> up through its parents with a live component of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    private static bool Interactable(GameObject obj)
    {
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && s.IsInteractable) return true;
        }
        return false;
    }

    private void Send<T>(GameObject target, PointerEvent p, Action<T, PointerEvent> call, string moment) where T : class
    {
        if (target.IsDestroyed) return;
        var comps = target.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, p);
            }
            catch (Exception e)
            {
                sim.ReportFault(c, e, moment);
            }
        }
    }

    // Keys and pad.

    private void NavigateNow(NavigateDirection direction)
    {
        LayoutAll();
        var current = SelectedLive();
        if (current == null)
        {
            SetSelected(DefaultSelectable()?.GameObject);
            return;
        }
        var dir = direction switch
        {
            NavigateDirection.Up => new Vector2(0f, 1f),
            NavigateDirection.Down => new Vector2(0f, -1f),
            NavigateDirection.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        var from = Centre(current);
        // An element overlapping the current one's row (or column) is beside it, not that way.
        var reach = MathF.Abs(Vector2.Dot(HalfExtent(current), dir));
        Selectable? best = null;
        var bestCost = float.MaxValue;
        foreach (var s in selectables)
        {
            if (s == current || !Navigable(s)) continue;
            var offset = Centre(s) - from;
            var along = Vector2.Dot(offset, dir);
            if (along <= reach) continue;
            // Distance that way, with a step to the side counting double: the next row or column wins over a far
            // element that happens to be nearer in a straight line.
            var aside = MathF.Abs(offset.X * dir.Y - offset.Y * dir.X);
            var cost = along + 2f * aside;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = s;
            }
        }
        if (best != null) SetSelected(best.GameObject);
    }

    private void ReadNavigation()
    {
        if (navigation is not { } names || sim.Module<Quarrow.Engine.Input.InputModule>() is not { } input) return;
        // A selection whose element went away (its panel closed) is dropped; the next step or press starts afresh.
        if (selected != null && (selected.IsDestroyed || !selected.ActiveInHierarchy)) selected = null;
        var dt = sim.Time.UnscaledDeltaTime;
        var v = vertical.Step(Axis(input, names.VerticalAxis), dt, names);
        var h = horizontal.Step(Axis(input, names.HorizontalAxis), dt, names);
        // One step a frame: a diagonal push goes up or down first, the way a list is read.
        if (v != 0) Navigate(v > 0 ? NavigateDirection.Up : NavigateDirection.Down);
        else if (h != 0) Navigate(h > 0 ? NavigateDirection.Right : NavigateDirection.Left);
        if (names.Submit.Length > 0 && input.GetButtonDown(names.Submit)) Submit();
        if (names.Cancel.Length > 0 && input.GetButtonDown(names.Cancel)) Back();
    }

    private static float Axis(Quarrow.Engine.Input.InputModule input, string name) => name.Length > 0 ? input.GetAxisRaw(name) : 0f;

    private void BackNow()
    {
        LayoutAll();
        ICancelHandler? handler = null;
        Component? owner = null;
        var current = SelectedLive();
        for (var t = current?.Transform; t != null && handler == null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ICancelHandler h || !comps[i].IsActiveAndEnabled) continue;
                if (comps[i] is BackButton b && !(b.WasReachable && b.CanGoBack)) continue;
                handler = h;
                owner = comps[i];
                break;
            }
        }
        if (handler == null)
        {
            // Nothing selected (a click on empty space): the panel opened last among those the keys can reach.
            for (var i = backButtons.Count - 1; i >= 0 && handler == null; i--)
            {
                if (!(backButtons[i].WasReachable && backButtons[i].CanGoBack)) continue;
                handler = backButtons[i];
                owner = backButtons[i];
            }
        }
        if (handler == null) return;
        try
        {
            handler.OnCancel();
        }
        catch (Exception e)
        {
            sim.ReportFault(owner!, e, "when going back");
        }
    }

    /// <summary>One axis as steps: a push past the threshold steps once, a held push repeats after a delay.</summary>
    private struct AxisRepeat
    {
        private int side;
        private float held;

        /// <summary>+1 or -1 when the selection steps this frame that way, else 0.</summary>
        public int Step(float value, float dt, NavigationInput names)
        {
            var now = value >= names.StepThreshold ? 1 : value <= -names.StepThreshold ? -1 : 0;
            if (now == 0 || now != side)
            {
                side = now;
                held = 0f;
                return now;
            }
            var before = held;
            held += dt;
            if (held < names.RepeatDelay) return 0;
            // Steps due at the delay and every interval after it; at most one a frame.
            var stepsBefore = before < names.RepeatDelay ? -1 : (int)((before - names.RepeatDelay) / names.RepeatInterval);
            var stepsNow = (int)((held - names.RepeatDelay) / names.RepeatInterval);
            return stepsNow > stepsBefore ? now : 0;
        }
    }

    private void SubmitNow()
    {
        LayoutAll();
        var current = SelectedLive();
        if (current == null)
        {
            // With nothing selected the first press only shows where the selection is.
            SetSelected(DefaultSelectable()?.GameObject);
            return;
        }
        var comps = current.GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ISubmitHandler h || !c.IsActiveAndEnabled) continue;
            try
            {
                h.OnSubmit();
            }
            catch (Exception e)
            {
                sim.ReportFault(c, e, "when submitted");
            }
        }
    }

    private Selectable? SelectedLive()
    {
        var obj = SelectedObject;
        if (obj == null || !obj.ActiveInHierarchy) return null;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && Navigable(s)) return s;
        }
        return null;
    }

    /// <summary>The interactable element highest on the screen, leftmost among equals.</summary>
    private Selectable? DefaultSelectable()
    {
        Selectable? best = null;
        var bestCentre = Vector2.Zero;
        foreach (var s in selectables)
        {
            if (!Navigable(s)) continue;
            var c = Centre(s);
            if (best == null || c.Y > bestCentre.Y || (c.Y == bestCentre.Y && c.X < bestCentre.X))
            {
                best = s;
                bestCentre = c;
            }
        }
        return best;
    }

    /// <summary>
    /// Interactable, open to the keys, on the screen and not covered: panels slid off the screen stay active but cannot
    /// be reached, and a button under a modal panel or a dimmer can be reached by keys no more than by the pointer.
    /// </summary>
    private bool Navigable(Selectable s)
    {
        if (!s.IsInteractable || !s.KeysReach || IsHiddenTouchControl(s.GameObject)) return false;
        var c = Centre(s);
        if (!OnScreen(c)) return false;
        var top = HitTestLaidOut(c);
        return top == null || top.Transform.IsChildOf(s.Transform);
    }

    /// <summary>
    /// Whether <paramref name="obj"/> is an interactable element with its centre on the screen, covered or not: a
    /// button a panel opening over it was opened from, as against one waiting off the screen.
    /// </summary>
    public bool IsOnScreen(GameObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        LayoutAll();
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && s.IsInteractable && OnScreen(Centre(s))) return true;
        }
        return false;
    }

    private bool OnScreen(Vector2 c)
    {
        var screen = Display.Of(sim);
        return c.X >= 0f && c.Y >= 0f && c.X <= screen.Width && c.Y <= screen.Height;
    }

    private static Vector2 HalfExtent(Selectable s)
    {
        var rect = s.GetComponent<RectTransform>();
        if (rect == null) return Vector2.Zero;
        var scale = rect.Transform.LossyScale;
        return rect.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * 0.5f;
    }

    private static Vector2 Centre(Selectable s)
    {
        var rect = s.GetComponent<RectTransform>();
        var p = rect != null ? rect.WorldCentre : s.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private enum InputKind
    {
        Down,
        Move,
        Up,
        Navigate,
        Submit,
        Cancel,
        Back,
    }

    private readonly record struct Input(InputKind Kind, int PointerId, Vector2 Position, NavigateDirection Direction);
}
