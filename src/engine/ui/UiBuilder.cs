using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.UI;

/// <summary>
/// Builds UI the way a scene file reads: one call per element, named, with its values.
/// <code>
/// var canvas = scene.Canvas("HUD");
/// var pause = canvas.Panel("PausePanel", active: false);
/// pause.Button("Resume", onClick: manager.Resume, rect: Place.Center(320, 72, y: -50));
/// </code>
/// Every call adds a child object with a <see cref="UiRect"/> to its parent (a canvas, a panel, or any
/// element, whose component may be passed in its place) and returns the new element.
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// A canvas root object covering the screen; higher sort orders draw on top. A play HUD passes
    /// <paramref name="freesPointer"/> false so its buttons do not free the captured mouse.
    /// </summary>
    public static Canvas Canvas(this Scene scene, string name, int sortOrder = 0, bool freesPointer = true)
    {
        var go = scene.Create(name);
        Place.Stretch().ApplyTo(go.AddComponent<UiRect>());
        var canvas = go.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        canvas.freesPointer = freesPointer;
        return canvas;
    }

    /// <summary>
    /// A plain element: a child object with a rect (stretched over its parent unless placed), and
    /// nothing drawn. Add components to it, or use it as a group for other elements.
    /// </summary>
    public static GameObject Element(this GameObject parent, string name, Place? rect = null, bool active = true)
    {
        var go = parent.CreateChild(name);
        (rect ?? Place.Stretch()).ApplyTo(go.AddComponent<UiRect>());
        if (!active)
            go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A panel: stretched over its parent unless placed. With a colour or picture it gets a background
    /// image that also blocks the pointer from what lies behind; without, it only groups its children.
    /// </summary>
    public static GameObject Panel(this GameObject parent, string name, Place? rect = null, Color? color = null, bool active = true,
        Picture? picture = null, float cornerRadius = 0f)
    {
        var go = parent.Element(name, rect, active: true);
        if (color is not null || picture is not null)
        {
            var img = go.AddComponent<Image>();
            img.color = color ?? Render.Color.White;
            img.picture = picture;
            img.cornerRadius = cornerRadius;
            img.raycastTarget = true;
        }
        if (!active)
            go.SetActive(false);
        return go;
    }

    /// <summary>A label; by default it fills its parent and is centred.</summary>
    public static Text Text(this GameObject parent, string name, string text, float size = 28f, Color? color = null,
        TextAlign align = TextAlign.Center, Place? rect = null, bool bold = false, bool outline = false, bool shadow = false, bool wrap = true)
    {
        var t = parent.Element(name, rect).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? UiStyle.TextColor;
        t.alignment = align;
        t.bold = bold;
        t.outline = outline;
        t.shadow = shadow;
        t.wrap = wrap;
        return t;
    }

    /// <summary>
    /// A picture or a coloured box. Plain images let the pointer through (icons, bars, decoration);
    /// pass <paramref name="raycastTarget"/> to make one block it.
    /// </summary>
    public static Image Image(this GameObject parent, string name, Picture? picture = null, Color? color = null, Place? rect = null,
        FillMethod fill = FillMethod.None, float fillAmount = 1f, bool preserveAspect = false, float cornerRadius = 0f, bool raycastTarget = false)
    {
        var img = parent.Element(name, rect).AddComponent<Image>();
        img.picture = picture;
        img.color = color ?? Render.Color.White;
        img.fillMethod = fill;
        img.fillAmount = fillAmount;
        img.preserveAspect = preserveAspect;
        img.cornerRadius = cornerRadius;
        img.raycastTarget = raycastTarget;
        return img;
    }

    /// <summary>
    /// A button with a rounded background and a centred label (its child "Label"); the label defaults to
    /// the name. A picture, when given, fills the background instead of the flat colour.
    /// </summary>
    public static Button Button(this GameObject parent, string name, string? label = null, Action? onClick = null, Place? rect = null,
        Color? color = null, Color? textColor = null, float fontSize = UiStyle.ButtonFontSize, Picture? picture = null,
        ColorBlock? colors = null, bool interactable = true)
    {
        var go = parent.Element(name, rect ?? Place.Center(280f, 72f));
        var img = go.AddComponent<Image>();
        img.color = color ?? (picture is null ? UiStyle.ButtonColor : Render.Color.White);
        img.picture = picture;
        img.cornerRadius = UiStyle.CornerRadius;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.colors = colors ?? ColorBlock.Default;
        b.interactable = interactable;
        if (label is null || label.Length > 0)
            b.label = go.Text("Label", label ?? name, fontSize, textColor ?? UiStyle.TextColor, bold: true, rect: Place.Stretch(8f));
        if (onClick is not null)
            b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A horizontal slider: a track ("Background"), a fill from the left ("Fill") and a handle
    /// ("Handle"). The handler is attached after the starting value is set, so building does not call it.
    /// </summary>
    public static Slider Slider(this GameObject parent, string name, float min = 0f, float max = 1f, float value = 0f,
        Action<float>? onValueChanged = null, bool wholeNumbers = false, Place? rect = null, Color? fillColor = null)
    {
        var go = parent.Element(name, rect ?? Place.Center(360f, 32f));
        go.Image("Background", color: UiStyle.TrackColor, rect: Place.Stretch(0f, 10f, 0f, 10f), cornerRadius: 6f, raycastTarget: true);
        var fillArea = go.Element("Fill Area", Place.Stretch(0f, 10f, 0f, 10f));
        var fill = fillArea.Image("Fill", color: fillColor ?? UiStyle.FillColor, cornerRadius: 6f);
        var handleArea = go.Element("Handle Slide Area", Place.Stretch());
        var handle = handleArea.Image("Handle", color: UiStyle.HandleColor, rect: Place.Center(28f, 0f), cornerRadius: 14f, raycastTarget: true);
        var s = go.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fill.GetComponent<UiRect>();
        s.handleRect = handle.GetComponent<UiRect>();
        s.SetValueWithoutNotify(0f);
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = wholeNumbers;
        s.value = value;
        if (onValueChanged is not null)
            s.onValueChanged.AddListener(onValueChanged);
        return s;
    }

    /// <summary>
    /// A one-line text field with a background, its text ("Text") and a placeholder ("Placeholder")
    /// shown while empty.
    /// </summary>
    public static InputField InputField(this GameObject parent, string name, string text = "", string placeholder = "",
        int characterLimit = 0, Action<string>? onValueChanged = null, Action<string>? onEndEdit = null, Place? rect = null,
        float fontSize = 28f)
    {
        var go = parent.Element(name, rect ?? Place.Center(420f, 64f));
        var bg = go.AddComponent<Image>();
        bg.color = UiStyle.FieldColor;
        bg.cornerRadius = 8f;
        var ph = go.Text("Placeholder", placeholder, fontSize, UiStyle.PlaceholderColor, TextAlign.Left, Place.Stretch(16f, 4f, 16f, 4f), wrap: false);
        var label = go.Text("Text", "", fontSize, UiStyle.TextColor, TextAlign.Left, Place.Stretch(16f, 4f, 16f, 4f), wrap: false);
        var f = go.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.textComponent = label;
        f.placeholder = ph;
        f.characterLimit = characterLimit;
        f.SetTextWithoutNotify(text);
        if (onValueChanged is not null)
            f.onValueChanged.AddListener(onValueChanged);
        if (onEndEdit is not null)
            f.onEndEdit.AddListener(onEndEdit);
        return f;
    }

    /// <summary>A check box ("Box" with a "Checkmark") and a label to its right.</summary>
    public static Toggle Toggle(this GameObject parent, string name, string label, bool isOn = false, Action<bool>? onValueChanged = null,
        Place? rect = null, float fontSize = 26f)
    {
        var go = parent.Element(name, rect ?? Place.Center(320f, 48f));
        var hit = go.AddComponent<Image>();
        hit.color = Render.Color.Clear;
        var box = go.Image("Box", color: UiStyle.FieldColor, rect: Place.Left(0f, 40f, 40f), cornerRadius: 6f);
        var check = box.gameObject.Image("Checkmark", color: UiStyle.FillColor, rect: Place.Stretch(8f), cornerRadius: 4f);
        go.Text("Label", label, fontSize, UiStyle.TextColor, TextAlign.Left, Place.Stretch(56f, 0f, 0f, 0f));
        var t = go.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        if (onValueChanged is not null)
            t.onValueChanged.AddListener(onValueChanged);
        return t;
    }

    /// <summary>A grid holder: its active children are laid out in cells, row by row, centred in it.</summary>
    public static GameObject Grid(this GameObject parent, string name, int columns, Vector2 cellSize, Vector2? spacing = null, Place? rect = null)
    {
        var go = parent.Element(name, rect);
        var g = go.AddComponent<GridLayout>();
        g.columns = Math.Max(1, columns);
        g.cellSize = cellSize;
        g.spacing = spacing ?? new Vector2(16f, 16f);
        return go;
    }

    /// <summary>
    /// A vertical scrolling view with a background ("Viewport" look on its own object) and its
    /// "Content" strip; add the rows to <c>scroll.content</c>. With <paramref name="columns"/> the content
    /// is a grid of <paramref name="cellSize"/> cells from the top that grows with its children;
    /// otherwise give the content its height with <paramref name="contentHeight"/>.
    /// </summary>
    public static ScrollRect ScrollView(this GameObject parent, string name, Place? rect = null, Color? color = null,
        int columns = 0, Vector2? cellSize = null, Vector2? spacing = null, float contentHeight = 0f)
    {
        var go = parent.Element(name, rect);
        var bg = go.AddComponent<Image>();
        bg.color = color ?? Render.Color.Clear;
        bg.raycastTarget = true;
        go.AddComponent<RectMask>();
        var content = go.Element("Content", Place.TopStrip(contentHeight));
        if (columns > 0)
        {
            var g = content.AddComponent<GridLayout>();
            g.columns = columns;
            g.cellSize = cellSize ?? new Vector2(160f, 80f);
            g.spacing = spacing ?? new Vector2(16f, 16f);
            g.fromTop = true;
            g.padding = g.spacing.Y;
        }
        var s = go.AddComponent<ScrollRect>();
        s.content = content.GetComponent<UiRect>();
        return s;
    }

    /// <summary>Adds a canvas group to an element: alpha for the whole subtree, and whether it can be used or hit.</summary>
    public static CanvasGroup Group(this GameObject element, float alpha = 1f, bool interactable = true, bool blocksRaycasts = true)
    {
        var g = element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();
        g.alpha = alpha;
        g.interactable = interactable;
        g.blocksRaycasts = blocksRaycasts;
        return g;
    }

    // The same calls on a component stand for its object, so `canvas.Panel(...)` and `button.Image(...)` read naturally.

    /// <inheritdoc cref="Element(GameObject, string, Place?, bool)"/>
    public static GameObject Element(this Component parent, string name, Place? rect = null, bool active = true) =>
        parent.gameObject.Element(name, rect, active);

    /// <inheritdoc cref="Panel(GameObject, string, Place?, Color?, bool, Picture?, float)"/>
    public static GameObject Panel(this Component parent, string name, Place? rect = null, Color? color = null, bool active = true,
        Picture? picture = null, float cornerRadius = 0f) =>
        parent.gameObject.Panel(name, rect, color, active, picture, cornerRadius);

    /// <inheritdoc cref="Text(GameObject, string, string, float, Color?, TextAlign, Place?, bool, bool, bool, bool)"/>
    public static Text Text(this Component parent, string name, string text, float size = 28f, Color? color = null,
        TextAlign align = TextAlign.Center, Place? rect = null, bool bold = false, bool outline = false, bool shadow = false, bool wrap = true) =>
        parent.gameObject.Text(name, text, size, color, align, rect, bold, outline, shadow, wrap);

    /// <inheritdoc cref="Image(GameObject, string, Picture?, Color?, Place?, FillMethod, float, bool, float, bool)"/>
    public static Image Image(this Component parent, string name, Picture? picture = null, Color? color = null, Place? rect = null,
        FillMethod fill = FillMethod.None, float fillAmount = 1f, bool preserveAspect = false, float cornerRadius = 0f, bool raycastTarget = false) =>
        parent.gameObject.Image(name, picture, color, rect, fill, fillAmount, preserveAspect, cornerRadius, raycastTarget);

    /// <inheritdoc cref="Button(GameObject, string, string?, Action?, Place?, Color?, Color?, float, Picture?, ColorBlock?, bool)"/>
    public static Button Button(this Component parent, string name, string? label = null, Action? onClick = null, Place? rect = null,
        Color? color = null, Color? textColor = null, float fontSize = UiStyle.ButtonFontSize, Picture? picture = null,
        ColorBlock? colors = null, bool interactable = true) =>
        parent.gameObject.Button(name, label, onClick, rect, color, textColor, fontSize, picture, colors, interactable);

    /// <inheritdoc cref="Slider(GameObject, string, float, float, float, Action{float}?, bool, Place?, Color?)"/>
    public static Slider Slider(this Component parent, string name, float min = 0f, float max = 1f, float value = 0f,
        Action<float>? onValueChanged = null, bool wholeNumbers = false, Place? rect = null, Color? fillColor = null) =>
        parent.gameObject.Slider(name, min, max, value, onValueChanged, wholeNumbers, rect, fillColor);

    /// <inheritdoc cref="InputField(GameObject, string, string, string, int, Action{string}?, Action{string}?, Place?, float)"/>
    public static InputField InputField(this Component parent, string name, string text = "", string placeholder = "",
        int characterLimit = 0, Action<string>? onValueChanged = null, Action<string>? onEndEdit = null, Place? rect = null,
        float fontSize = 28f) =>
        parent.gameObject.InputField(name, text, placeholder, characterLimit, onValueChanged, onEndEdit, rect, fontSize);

    /// <inheritdoc cref="Toggle(GameObject, string, string, bool, Action{bool}?, Place?, float)"/>
    public static Toggle Toggle(this Component parent, string name, string label, bool isOn = false, Action<bool>? onValueChanged = null,
        Place? rect = null, float fontSize = 26f) =>
        parent.gameObject.Toggle(name, label, isOn, onValueChanged, rect, fontSize);

    /// <inheritdoc cref="ScrollView(GameObject, string, Place?, Color?, int, Vector2?, Vector2?, float)"/>
    public static ScrollRect ScrollView(this Component parent, string name, Place? rect = null, Color? color = null,
        int columns = 0, Vector2? cellSize = null, Vector2? spacing = null, float contentHeight = 0f) =>
        parent.gameObject.ScrollView(name, rect, color, columns, cellSize, spacing, contentHeight);

    /// <inheritdoc cref="Grid(GameObject, string, int, Vector2, Vector2?, Place?)"/>
    public static GameObject Grid(this Component parent, string name, int columns, Vector2 cellSize, Vector2? spacing = null, Place? rect = null) =>
        parent.gameObject.Grid(name, columns, cellSize, spacing, rect);
}
