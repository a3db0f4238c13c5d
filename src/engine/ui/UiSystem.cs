using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.UI;

/// <summary>
/// The pointer side of the UI, one per runtime. Once a frame, after the every-frame calls, it lays out
/// the active canvases, finds the top-most graphic under the pointer that takes raycasts (higher canvas
/// sort order first, then later in the hierarchy on top), tracks hover and press, fires clicks on
/// release over the control that was pressed, drags sliders and feeds the focused input field. The host
/// draws from <see cref="CollectDrawItems"/>, which uses the same walk, so what is seen is what is hit.
/// </summary>
public sealed class UiSystem
{
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<UiDrawItem> items = new();
    // Room for the controls of a few panels at once (the win panel comes up over the play display).
    readonly List<Selectable> visited = new(64);
    readonly List<DialogKeys> dialogs = new();
    readonly List<InputField> fields = new();
    long skipKeysFrame = -1;
    long serial;
    long walkStamp;
    float currentScale = 1f;
    Selectable? hovered;
    Selectable? pressed;
    InputField? focused;

    UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.FrameUpdated += Process;
    }

    /// <summary>The UI system of a runtime, made on first use (a canvas being enabled makes it).</summary>
    public static UiSystem Of(Runtime runtime)
    {
        var ui = runtime.GetService<UiSystem>();
        if (ui is null)
        {
            ui = new UiSystem(runtime);
            runtime.SetService(ui);
        }
        return ui;
    }

    /// <summary>The UI's smallest screen: what a 16:9 window shows. Wider windows widen it, taller ones heighten it.</summary>
    public static readonly Vector2 MinimumScreen = new(1280f, 720f);

    /// <summary>
    /// The screen the canvases cover, in UI pixels: 1280×720 for a 16:9 window, wider for a wider window
    /// (2560×1080 gives about 1707×720), taller for a squarer one (800×600 gives 1280×960).
    /// </summary>
    public Vector2 ScreenSize { get; private set; } = MinimumScreen;

    /// <summary>Magnification of the canvases that scale with the HUD (0.75..1.5).</summary>
    public float HudScale { get; set; } = 1f;

    /// <summary>Fits the UI's screen to a window of this many pixels; returns window pixels per UI pixel.</summary>
    public float SetWindowSize(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f))
            return 1f;
        float scale = MathF.Min(width / MinimumScreen.X, height / MinimumScreen.Y);
        ScreenSize = new Vector2(width / scale, height / scale);
        return scale;
    }

    /// <summary>How the engine measures text; the desktop replaces it with its font's metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new RoughTextMeasurer();

    /// <summary>Enabled canvases, back to front.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>The interactable control under the pointer on the last UI frame.</summary>
    public Selectable? Hovered => Alive(hovered);

    /// <summary>The control the pointer went down on and has not been released yet.</summary>
    public Selectable? Pressed => Alive(pressed);

    /// <summary>The input field taking the keyboard.</summary>
    public InputField? Focused => Alive(focused);

    /// <summary>True when the pointer was over a graphic that takes raycasts (the game should not shoot through a button).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>
    /// True while some interactable control is on screen on a canvas that <see cref="Canvas.freesPointer"/>
    /// (a menu, a dialog, an ad): the desktop then shows and frees the mouse, whatever the game's cursor lock.
    /// </summary>
    public bool WantsPointer { get; private set; }

    /// <summary>
    /// Something waiting for a raw key press (a key-binding slot); while set, Esc, Enter and Tab are
    /// left to it and no dialog answers them.
    /// </summary>
    public object? keyCapture;

    /// <summary>This frame's Esc, Enter and Tab were used up by the game; no dialog answers them.</summary>
    public void SkipKeysThisFrame() => skipKeysFrame = runtime.Time.frameCount;

    /// <summary>True while an input field takes the keyboard; the host should not treat typing as game keys.</summary>
    public bool WantsKeyboard => Focused is not null;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas))
            return;
        canvas.enableSerial = ++serial;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>
    /// Lays out every enabled canvas and lists its graphics back to front. The list is reused: read it
    /// before the next call.
    /// </summary>
    public IReadOnlyList<UiDrawItem> CollectDrawItems()
    {
        Walk();
        return items;
    }

    /// <summary>The top-most graphic that takes the pointer at a point, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        Walk();
        int i = HitIndex(point);
        return i < 0 ? null : items[i].graphic;
    }

    void Process()
    {
        Walk();
        var input = runtime.Input;
        var pos = input.pointerPosition;
        int hit = HitIndex(pos);
        PointerOverUi = hit >= 0;
        Selectable? over = null;
        if (hit >= 0)
        {
            var s = items[hit].graphic.GetComponentInParent<Selectable>();
            if (s is not null && s.walkFrame == walkStamp && s.walkInteractable)
                over = s;
        }
        hovered = over;
        if (hit >= 0 && input.scroll != 0f)
        {
            var view = items[hit].graphic.GetComponentInParent<ScrollRect>();
            if (view is not null && view.walkFrame == walkStamp && view.walkInteractable)
                view.Scroll(input.scroll);
        }

        if (pressed is not null && !StillUsable(pressed))
            pressed = null;
        if (focused is not null && !StillUsable(focused))
        {
            var f = focused;
            focused = null;
            Dispatch(f, UiCall.LoseFocus, pos);
        }

        if (input.PointerPressed)
        {
            pressed = over;
            if (focused is not null && !ReferenceEquals(focused, over))
            {
                var f = focused;
                focused = null;
                Dispatch(f, UiCall.EndEdit, pos);
            }
            if (over is not null)
                Dispatch(over, UiCall.Press, pos);
        }
        else if (pressed is not null && input.PointerHeld)
            Dispatch(pressed, UiCall.Drag, pos);

        if (input.PointerReleased && pressed is not null)
        {
            var p = pressed;
            pressed = null;
            Dispatch(p, UiCall.Release, pos);
            if (ReferenceEquals(p, over) && StillUsable(p))
                Dispatch(p, UiCall.Click, pos);
        }

        if (focused is not null)
        {
            if (input.TypedText.Length > 0 || input.editKeys != Input.EditKey.None)
                Dispatch(focused, UiCall.Keys, pos);
            if (focused is not null && !focused.isFocused)
                focused = null;
        }

        if (keyCapture is null && skipKeysFrame != runtime.Time.frameCount)
            DialogKeyPresses(input);

        bool wants = false;
        for (int i = 0; i < visited.Count; i++)
        {
            var s = visited[i];
            if (!s)
                continue;
            SelectionState state;
            if (!s.walkInteractable)
                state = SelectionState.Disabled;
            else if (ReferenceEquals(s, pressed) && ReferenceEquals(s, hovered))
                state = SelectionState.Pressed;
            else if (ReferenceEquals(s, hovered))
                state = SelectionState.Hover;
            else
                state = SelectionState.Normal;
            s.ApplyState(state);
            if (s.walkInteractable && s.walkBlocks && s.walkFreesPointer)
                wants = true;
        }
        WantsPointer = wants;
    }

    // Esc and Enter press the top-most dialog's buttons; Tab walks its fields.
    void DialogKeyPresses(Input.InputState input)
    {
        DialogKeys? top = null;
        for (int i = dialogs.Count - 1; i >= 0 && top is null; i--)
            if (dialogs[i] && dialogs[i].gameObject.activeInHierarchy)
                top = dialogs[i];
        if ((input.editKeys & Input.EditKey.Tab) != 0)
            TabField(top, (input.editKeys & Input.EditKey.Shift) != 0);
        if (top is null)
            return;
        if (input.Pressed(Input.InputAction.Cancel))
        {
            if (focused is not null)
            {
                // Esc in a field first leaves the field.
                var f = focused;
                focused = null;
                Dispatch(f, UiCall.EndEdit, input.pointerPosition);
            }
            Press(top.cancelButton);
        }
        else if (input.Pressed(Input.InputAction.Submit))
            Press(top.confirmButton);
    }

    void Press(Button? b)
    {
        if (b is not null && b && b.walkFrame == walkStamp && b.walkInteractable)
            Dispatch(b, UiCall.Click, b.Center);
    }

    void TabField(DialogKeys? top, bool back)
    {
        int start = top is null ? 0 : Math.Min(top.fieldStart, fields.Count);
        int count = fields.Count - start;
        if (count <= 0)
            return;
        int at = -1;
        for (int i = start; i < fields.Count; i++)
            if (ReferenceEquals(fields[i], focused))
                at = i - start;
        int next = at < 0 ? (back ? count - 1 : 0) : (at + (back ? count - 1 : 1)) % count;
        var field = fields[start + next];
        if (ReferenceEquals(field, focused))
            return;
        if (focused is not null)
        {
            var f = focused;
            focused = null;
            Dispatch(f, UiCall.EndEdit, runtime.Input.pointerPosition);
        }
        field.ActivateInputField();
    }

    /// <summary>A field took the keyboard; the one that had it ends its edit.</summary>
    internal void TakeFocus(InputField field)
    {
        if (ReferenceEquals(focused, field))
            return;
        var old = focused;
        focused = field;
        if (old is not null && old)
            Dispatch(old, UiCall.EndEdit, runtime.Input.pointerPosition);
    }

    bool StillUsable(Selectable s) => s && s.IsInteractable();

    static T? Alive<T>(T? s) where T : Selectable => s is not null && s ? s : null;

    // Handlers are game code; one that throws must not take the UI down with it.
    void Dispatch(Selectable s, UiCall call, Vector2 pos)
    {
        try
        {
            switch (call)
            {
                case UiCall.Press:
                    s.PointerDown(pos);
                    break;
                case UiCall.Drag:
                    s.Drag(pos);
                    break;
                case UiCall.Release:
                    s.PointerUp(pos);
                    break;
                case UiCall.Click:
                    s.Click();
                    break;
                case UiCall.Keys:
                    ((InputField)s).ProcessKeys(runtime.Input.TypedText, runtime.Input.editKeys);
                    break;
                case UiCall.EndEdit:
                    ((InputField)s).DeactivateInputField();
                    break;
                case UiCall.LoseFocus:
                    ((InputField)s).LoseFocus();
                    break;
            }
        }
        catch (Exception ex)
        {
            var inner = ex is EventHandlerException && ex.InnerException is not null ? ex.InnerException : ex;
            runtime.Log.Error($"UI {call} handler of '{s.gameObject.name}' failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    enum UiCall
    {
        Press,
        Drag,
        Release,
        Click,
        Keys,
        EndEdit,
        LoseFocus,
    }

    int HitIndex(Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.blocksRaycasts && it.graphic.raycastTarget && it.rect.Contains(p) && it.clip.Contains(p))
                return i;
        }
        return -1;
    }

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is tiny and nearly always sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && After(canvases[j], c))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    static bool After(Canvas a, Canvas b) => a.sortOrder != b.sortOrder ? a.sortOrder > b.sortOrder : a.enableSerial > b.enableSerial;

    void Walk()
    {
        items.Clear();
        visited.Clear();
        dialogs.Clear();
        fields.Clear();
        walkStamp++;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled)
                continue;
            var r = c.LayoutRect;
            currentScale = c.LayoutScale;
            Visit(c.gameObject, c, r, null, r, 1f, true, true);
        }
    }

    void Visit(GameObject go, Canvas canvas, Rect parentRect, GridLayout? parentGrid, Rect clip, float alpha, bool interactable, bool blocks)
    {
        if (!go.activeInHierarchy)
            return;
        bool isRoot = ReferenceEquals(go, canvas.gameObject);
        Rect rect = parentRect;
        GridLayout? grid = null;
        bool mask = false;
        ScrollRect? scroll = null;
        // The walk changes no object's components or children, so it reads them through spans: the
        // lists' own indexers over our classes are calls into the runtime library in code compiled ahead.
        var comps = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(go.components);
        for (int i = 0; i < comps.Length; i++)
        {
            // Graphics and components the UI does not know shape nothing here.
            var shaping = comps[i];
            switch (shaping.uiPart)
            {
                case UiPart.Canvas when !isRoot:
                    // A nested canvas is drawn as a canvas of its own, in its own sort order.
                    return;
                case UiPart.Rect when !isRoot && !shaping.IsDestroyed:
                    rect = ((UiRect)shaping).Resolve(parentRect, parentGrid);
                    break;
                case UiPart.Group when shaping.enabled && !shaping.IsDestroyed:
                    var g = (CanvasGroup)shaping;
                    if (g.ignoreParentGroups)
                    {
                        alpha = 1f;
                        interactable = true;
                        blocks = true;
                    }
                    alpha *= MathX.Clamp01(g.alpha);
                    interactable &= g.interactable;
                    blocks &= g.blocksRaycasts;
                    break;
                case UiPart.Grid when shaping.enabled && !shaping.IsDestroyed:
                    grid = (GridLayout)shaping;
                    break;
                case UiPart.Mask when shaping.enabled && !shaping.IsDestroyed:
                    mask = true;
                    break;
                case UiPart.Scroll when scroll is null && !shaping.IsDestroyed:
                    scroll = (ScrollRect)shaping;
                    break;
                case UiPart.Dialog when !shaping.IsDestroyed && interactable:
                    var dk = (DialogKeys)shaping;
                    dk.fieldStart = fields.Count;
                    dialogs.Add(dk);
                    break;
            }
        }
        if (scroll is not null && scroll.enabled)
            scroll.Sync(rect);
        if (mask)
            clip = clip.Intersect(rect);
        for (int i = 0; i < comps.Length; i++)
        {
            var part = comps[i];
            if (part.uiPart == UiPart.Graphic)
            {
                var g = (Graphic)part;
                if (!g.isActiveAndEnabled)
                    continue;
                var col = g.DrawColor;
                float k = currentScale;
                items.Add(new UiDrawItem(g, k == 1f ? rect : rect.Scaled(k), k == 1f ? clip : clip.Scaled(k), col.WithAlpha(col.a * alpha), alpha, blocks, canvas));
            }
            else if (part.uiPart is UiPart.Selectable or UiPart.Scroll && !part.IsDestroyed)
            {
                var s = (Selectable)part;
                s.walkFrame = walkStamp;
                s.walkInteractable = interactable && s.interactable && s.isActiveAndEnabled;
                s.walkBlocks = blocks;
                s.walkFreesPointer = canvas.freesPointer;
                visited.Add(s);
                if (s is InputField field && s.walkInteractable)
                    fields.Add(field);
            }
        }
        var ch = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(go.transform.children);
        for (int i = 0; i < ch.Length; i++)
            Visit(ch[i].gameObject, canvas, rect, grid, clip, alpha, interactable, blocks);
    }
}
