/*
 * Builds the widget tree of the settings dialog once and wires it to a SettingsPanel, keeping no
 * changeable state of its own. Build creates the pages, and the row helpers fill them, each
 * leaving behind a listener that writes a change and a refresher in panel.refreshers that reads it
 * back. Rows over PlayerSettings write through panel.Set, which refreshes the controls afterwards;
 * music volume, camera sensitivity and auto-fire use the panel's own store methods instead. Tabs
 * and pages are matched by position alone, so both must be added in the same order.
 */
using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Settings;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// Builds the settings dialog shared by the main menu and the pause panel: five pages (sound, controls,
/// display, HUD, keys) behind a row of tabs, each row a label and its control, and a Done button.
/// Returns the dim to show and hide; its <see cref="SettingsPanel"/> does the work.
/// </summary>
public static class SettingsScreen
{
    public const float Width = 1000f;
    public const float Height = 640f;
    /// <summary>
    /// The page body is 640 - 140 - 100 = 400 high, so six rows (372) fit and a seventh would run
    /// over its end.
    /// </summary>
    const float RowHeight = 62f;
    const float LabelX = 40f;
    const float ControlX = 400f;
    /// <summary>
    /// Controls span 400 to 920 across the row. The value text of a slider row is placed from the
    /// right edge instead, between 850 and 960.
    /// </summary>
    const float ControlWidth = 520f;

    /// <summary>
    /// The order must match the order of the Page calls in Build, because ShowPage uses one index
    /// for both the tab and the page.
    /// </summary>
    static readonly string[] TabNames = ["Sound", "Controls", "Display", "HUD", "Keys"];

    /// <summary>
    /// Builds the whole dialog under the parent and returns its root. The two store-backed sliders
    /// are handed out as well, so that the caller can reach them without searching the tree. The
    /// music source may be null; the volume is then only stored.
    /// </summary>
    public static GameObject Build(GameObject parent, string name, out SettingsPanel panel, out Slider musicSlider, out Slider sensitivitySlider,
        AudioSource? music = null)
    {
        var dim = MenuWidgets.Dialog(parent, name, "Settings", Width, Height, out var card);
        panel = dim.AddComponent<SettingsPanel>();
        panel.music = music;
        // A lambda cannot capture an out parameter, so the callbacks below that need the panel
        // later use this local copy.
        var p = panel;

        var tabRow = card.Element("Tabs", Place.Top(74f, Width - 80f, 52f));
        for (int i = 0; i < TabNames.Length; i++)
        {
            // Copied for each tab because the loop variable is shared by all the lambdas. Without
            // the copy every tab would pass 5, which ShowPage clamps to 4, and so open the keys
            // page.
            int index = i;
            // Five tabs share the 920 wide row with four gaps of 12: (920 - 48) / 5 = 174.4 each.
            // The 4 is the number of gaps and has to change with the number of tabs.
            float w = (Width - 80f - 4 * 12f) / TabNames.Length;
            var tab = tabRow.Button("Tab" + TabNames[i], TabNames[i], () => p.ShowPage(index), Place.TopLeft(i * (w + 12f), 0f, w, 52f), MenuTheme.Secondary,
                MenuTheme.Text, 22f);
            // ShowPage recolours these images to mark the open tab.
            panel.tabs.Add(tab.GetComponent<Image>()!);
        }

        var body = card.Element("Pages", Place.Stretch(0f, 140f, 0f, 100f));
        var sound = Page(body, "SoundPage", panel);
        var controls = Page(body, "ControlsPage", panel);
        var display = Page(body, "DisplayPage", panel);
        var hud = Page(body, "HudPage", panel);
        var keys = Page(body, "KeysPage", panel);

        // ---- sound ----
        SliderRow(sound, 0, "MasterVolume", "Master volume", 0f, 1f, panel, s => s.masterVolume, (s, v) => s.masterVolume = v, SettingsChange.Sound, Percent);
        // Goes through the store rather than settings.json: SetMusicVolume saves the value and
        // also applies it to the music source, if there is one, so a drag is heard at once.
        musicSlider = StoreSliderRow(sound, 1, "MusicVolume", "Music volume", PrefsKeys.GameVolume, MainPanel.DefaultMusicVolume, panel, panel.SetMusicVolume,
            Percent);
        SliderRow(sound, 2, "EffectsVolume", "Effects volume", 0f, 1f, panel, s => s.effectsVolume, (s, v) => s.effectsVolume = v, SettingsChange.Sound,
            Percent);
        sound.Text("Note", "Effects are every sound but the music: shots, steps, voices, buttons.", MenuTheme.SmallSize, MenuTheme.TextDim, TextAlign.Left,
            Place.TopLeft(LabelX, 3 * RowHeight + 16f, Width - 80f, 30f));

        // ---- controls ----
        sensitivitySlider = StoreSliderRow(controls, 0, "CameraSensitivity", "Camera sensitivity", PrefsKeys.CameraSensitivity, 0.3f, panel,
            panel.SetCameraSensitivity, v => FpsPlayer.SensitivityFromSetting(v).ToString("0.0", CultureInfo.InvariantCulture) + "x");
        SliderRow(controls, 1, "AimSensitivity", "Aim sensitivity (zoomed)", 0.25f, 2f, panel, s => s.aimSensitivity, (s, v) => s.aimSensitivity = v,
            SettingsChange.Aim, Percent);
        // With two states both arrows do the same thing, so the step direction is ignored here and
        // in the other two-state rows.
        ChoiceRow(controls, 2, "InvertY", "Invert mouse Y", panel, s => s.invertY ? "On" : "Off", (s, step) => s.invertY = !s.invertY, SettingsChange.View);
        // The setting is an int while the slider works in floats, so the value is rounded both
        // when stored and when shown, which keeps the text equal to what is saved.
        SliderRow(controls, 3, "FieldOfView", "Field of view", PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView, panel, s => s.fieldOfView,
            (s, v) => s.fieldOfView = (int)MathF.Round(v), SettingsChange.View, v => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + "°", whole: true);
        SwitchRow(controls, 4, "AutoFire", "Auto-fire", panel, () => p.AutoFire, p.SetAutoFire);
        controls.Text("AutoFireNote", "With auto-fire on, your weapon fires by itself while the crosshair rests on a living enemy.", MenuTheme.SmallSize,
            MenuTheme.TextDim, TextAlign.Left, Place.TopLeft(LabelX, 5 * RowHeight + 16f, Width - 80f, 30f));

        // ---- display ----
        var service = SettingsService.Of(parent.scene.runtime);
        // Fetched through the parent's runtime for the resolution row, whose choices come from the
        // service and not from PlayerSettings.
        ChoiceRow(display, 0, "WindowMode", "Window mode", panel, s => s.fullscreen ? "Full screen" : "Windowed", (s, step) => s.fullscreen = !s.fullscreen,
            SettingsChange.Window);
        ChoiceRow(display, 1, "Resolution", "Window size", panel, s => s.width.ToString(CultureInfo.InvariantCulture) + " x " + s.height.ToString(CultureInfo.InvariantCulture),
            (s, step) => StepResolution(service, s, step), SettingsChange.Window);
        ChoiceRow(display, 2, "Vsync", "Vertical sync", panel, s => s.vsync ? "On" : "Off", (s, step) => s.vsync = !s.vsync, SettingsChange.Window);
        // A cap of 0 means no limit and is shown as None.
        ChoiceRow(display, 3, "FpsCap", "Frame rate cap", panel, s => s.fpsCap == 0 ? "None" : s.fpsCap.ToString(CultureInfo.InvariantCulture),
            (s, step) => s.fpsCap = Step(PlayerSettings.FpsCaps, s.fpsCap, step), SettingsChange.Window);
        ChoiceRow(display, 4, "Quality", "Graphics quality", panel, s => s.quality == GraphicsQuality.High ? "High" : "Low",
            (s, step) => s.quality = s.quality == GraphicsQuality.High ? GraphicsQuality.Low : GraphicsQuality.High, SettingsChange.Quality);
        ChoiceRow(display, 5, "ShowFps", "Frame rate counter", panel, s => s.showFps ? "On" : "Off", (s, step) => s.showFps = !s.showFps, SettingsChange.Hud);

        // ---- HUD ----
        ChoiceRow(hud, 0, "CrosshairStyle", "Crosshair", panel, s => StyleName(s.crosshairStyle),
            (s, step) => s.crosshairStyle = (CrosshairStyle)(((int)s.crosshairStyle + step + 4) % 4), SettingsChange.Crosshair);
        // The row is kept so that a colour sample can be placed inside it, beside the colour's
        // name.
        var colour = ChoiceRow(hud, 1, "CrosshairColor", "Crosshair colour", panel, s => ColourName(s.crosshairColor),
            (s, step) => s.crosshairColor = StepColour(s.crosshairColor, step), SettingsChange.Crosshair);
        var swatch = colour.Image("Swatch", color: Color.Hex("#0A0C10"), rect: Place.Left(ControlX + 70f, 34f, 34f), cornerRadius: 6f);
        var fill = swatch.gameObject.Image("Fill", color: Color.White, rect: Place.Stretch(3f), cornerRadius: 4f);
        // The row's own refresher only rewrites the name, so the sample needs one too. It reads
        // the settings in force, so it also follows a change made elsewhere at the next refresh.
        panel.refreshers.Add(() => fill.color = SettingsService.Of(fill.runtime).Current.CrosshairColour);
        // Snaps to steps of 5: 87 / 5 = 17.4 rounds to 17 and is stored as 85, while 88 gives 90.
        // The refresh after the write moves the handle to the stored value.
        SliderRow(hud, 2, "HudScale", "HUD size", PlayerSettings.MinHudScale, PlayerSettings.MaxHudScale, panel, s => s.hudScale,
            (s, v) => s.hudScale = (int)(MathF.Round(v / 5f) * 5f), SettingsChange.Hud, v => ((int)(MathF.Round(v / 5f) * 5f)).ToString(CultureInfo.InvariantCulture) + "%",
            whole: true);
        hud.Text("Note", "The crosshair always has a dark outline, so it shows on sky and sand alike.", MenuTheme.SmallSize, MenuTheme.TextDim,
            TextAlign.Left, Place.TopLeft(LabelX, 3 * RowHeight + 16f, Width - 80f, 30f));

        // ---- keys ----
        KeysPage(keys, panel);

        var done = MenuWidgets.Primary(card, "SettingClose", "Done", panel.Close, Place.Bottom(24f, 240f, 60f));
        // Cancel and confirm both press Done. Each control has already written its change, so
        // there is nothing left to discard or accept.
        var dk = dim.AddComponent<DialogKeys>();
        dk.cancelButton = done;
        dk.confirmButton = done;
        // Has to come after the pages and tabs are added, since ShowPage does nothing while the
        // page list is empty. It hides all pages but the first and colours the tabs.
        panel.ShowPage(0);
        return dim;
    }

    static GameObject Page(GameObject body, string name, SettingsPanel panel)
    {
        var page = body.Element(name, Place.Stretch(0f));
        panel.pages.Add(page);
        return page;
    }

    /// <summary>
    /// Adds the empty row at its place with its label, which ends where the controls begin (1000 -
    /// 600 = 400). Even rows get a faint band. The index is a position, so two rows with the same
    /// index on a page would overlap.
    /// </summary>
    static GameObject Row(GameObject page, int index, string name, string label)
    {
        var row = page.Element(name + "Row", Place.TopLeft(0f, index * RowHeight, Width, RowHeight));
        if ((index & 1) == 0)
            row.Image("Band", color: Color.White.WithAlpha(0.03f), rect: Place.Stretch(24f, 2f, 24f, 2f), cornerRadius: 8f);
        row.Text("Label", label, MenuTheme.BodySize, MenuTheme.Text, TextAlign.Left, Place.Stretch(LabelX, 0f, Width - ControlX, 0f), wrap: false);
        return row;
    }

    /// <summary>
    /// A slider over one field of PlayerSettings. Dragging it calls panel.Set, which stores the
    /// value and then runs every refresher, this row's included, so the slider ends on the value
    /// really kept.
    /// </summary>
    static void SliderRow(GameObject page, int index, string name, string label, float min, float max, SettingsPanel panel, Func<PlayerSettings, float> get,
        Action<PlayerSettings, float> set, SettingsChange what, Func<float, string> show, bool whole = false)
    {
        var row = Row(page, index, name, label);
        var value = row.Text("Value", "", MenuTheme.BodySize, MenuTheme.Accent, TextAlign.Right, Place.Right(LabelX, 110f, 40f), bold: true, wrap: false);
        // Starts at the default from a fresh PlayerSettings. The listener is attached only
        // afterwards, so creating the slider writes nothing; the value text stays blank until the
        // first refresh.
        var slider = row.Slider(name, min, max, get(new PlayerSettings()), null, wholeNumbers: whole, rect: Place.Left(ControlX, ControlWidth - 130f, 36f),
            fillColor: MenuTheme.Accent);
        // Shared by the two lambdas below. While it is true a slider change updates only the text,
        // since a write at that point would refresh again and could go round without end.
        bool refreshing = false;
        slider.onValueChanged.AddListener(v =>
        {
            value.text = show(v);
            if (!refreshing)
                panel.Set(what, s => set(s, v));
        });
        panel.refreshers.Add(() =>
        {
            refreshing = true;
            float v = get(panel.Settings.Current);
            slider.SetValueWithoutNotify(v);
            value.text = show(v);
            refreshing = false;
        });
    }

    /// <summary>
    /// A 0 to 1 slider over a float in the store. Its write action does not refresh the panel, so
    /// the listener sets the text itself.
    /// </summary>
    static Slider StoreSliderRow(GameObject page, int index, string name, string label, string key, float fallback, SettingsPanel panel, Action<float> write,
        Func<float, string> show)
    {
        var row = Row(page, index, name, label);
        var value = row.Text("Value", show(fallback), MenuTheme.BodySize, MenuTheme.Accent, TextAlign.Right, Place.Right(LabelX, 110f, 40f), bold: true,
            wrap: false);
        var slider = row.Slider(name, 0f, 1f, fallback, null, rect: Place.Left(ControlX, ControlWidth - 130f, 36f), fillColor: MenuTheme.Accent);
        slider.onValueChanged.AddListener(v =>
        {
            value.text = show(v);
            write(v);
        });
        panel.refreshers.Add(() =>
        {
            // With no stored value the slider is left as it stands, which is the fallback on a new
            // dialog. Opening the panel therefore never creates the key.
            var store = panel.runtime.Store;
            if (!store.HasKey(key))
                return;
            float v = store.GetFloat(key, fallback);
            slider.SetValueWithoutNotify(v);
            value.text = show(v);
        });
        return slider;
    }

    /// <summary>
    /// A value between two arrows that pass -1 or 1 to the step action. The text is not set here on
    /// a press: panel.Set refreshes afterwards and the refresher rewrites it from the settings in
    /// force.
    /// </summary>
    static GameObject ChoiceRow(GameObject page, int index, string name, string label, SettingsPanel panel, Func<PlayerSettings, string> show,
        Action<PlayerSettings, int> step, SettingsChange what)
    {
        var row = Row(page, index, name, label);
        var value = row.Text("Value", "", MenuTheme.BodySize, MenuTheme.Text, TextAlign.Center, Place.Left(ControlX + 64f, ControlWidth - 128f, 44f), bold: true,
            wrap: false);
        row.Button(name + "Prev", "<", () => panel.Set(what, s => step(s, -1)), Place.Left(ControlX, 52f, 44f), MenuTheme.Secondary, MenuTheme.Text, 24f);
        row.Button(name + "Next", ">", () => panel.Set(what, s => step(s, 1)), Place.Left(ControlX + ControlWidth - 52f, 52f, 44f), MenuTheme.Secondary,
            MenuTheme.Text, 24f);
        panel.refreshers.Add(() => value.text = show(panel.Settings.Current));
        return row;
    }

    /// <summary>An On/Off row over a value kept in the store rather than in settings.json.</summary>
    static void SwitchRow(GameObject page, int index, string name, string label, SettingsPanel panel, Func<bool> get, Action<bool> set)
    {
        var row = Row(page, index, name, label);
        var value = row.Text("Value", "", MenuTheme.BodySize, MenuTheme.Text, TextAlign.Center, Place.Left(ControlX + 64f, ControlWidth - 128f, 44f), bold: true,
            wrap: false);
        // Both arrows flip the value, read at the time of the press. The set action must refresh
        // the panel itself, as SetAutoFire does, or the text would keep the old state.
        row.Button(name + "Prev", "<", () => set(!get()), Place.Left(ControlX, 52f, 44f), MenuTheme.Secondary, MenuTheme.Text, 24f);
        row.Button(name + "Next", ">", () => set(!get()), Place.Left(ControlX + ControlWidth - 52f, 52f, 44f), MenuTheme.Secondary, MenuTheme.Text, 24f);
        panel.refreshers.Add(() => value.text = get() ? "On" : "Off");
    }

    /// <summary>
    /// Fills the keys page with one row per action and one button per slot. The buttons only start
    /// a wait in the panel, which takes the key press in its Update and writes the labels.
    /// </summary>
    static void KeysPage(GameObject page, SettingsPanel panel)
    {
        var header = page.Element("KeysHeader", Place.TopStrip(30f));
        header.Text("Action", "Action", MenuTheme.SmallSize, MenuTheme.TextDim, TextAlign.Left, Place.Stretch(LabelX, 0f, 500f, 0f), bold: true);
        header.Text("Key1", "Key", MenuTheme.SmallSize, MenuTheme.TextDim, TextAlign.Center, Place.Left(ControlX, 220f, 30f), bold: true);
        header.Text("Key2", "Other key", MenuTheme.SmallSize, MenuTheme.TextDim, TextAlign.Center, Place.Left(ControlX + 240f, 220f, 30f), bold: true);
        const float rowH = 46f;
        // The page leaves 400 - 34 - 70 = 296 for the list, room for about six rows of 46, so the
        // rows sit in a scroll view as tall as all of them together.
        var list = page.ScrollView("KeyList", Place.Stretch(0f, 34f, 0f, 70f), contentHeight: KeyBindings.Actions.Count * rowH);
        var content = list.content!.gameObject;
        for (int i = 0; i < KeyBindings.Actions.Count; i++)
        {
            var action = KeyBindings.Actions[i];
            var row = content.Element(action + "Row", Place.TopLeft(0f, i * rowH, Width, rowH));
            if ((i & 1) == 0)
                row.Image("Band", color: Color.White.WithAlpha(0.03f), rect: Place.Stretch(24f, 1f, 24f, 1f), cornerRadius: 6f);
            row.Text("Label", ActionLabel.Of(action), 22f, MenuTheme.Text, TextAlign.Left, Place.Stretch(LabelX, 0f, 600f, 0f), wrap: false);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // The slot needs its own copy, as the tab index does in Build; the action is
                // declared inside the loop body and is already separate for each row.
                int sl = slot;
                var b = row.Button("Bind" + action + slot, "", () => panel.BeginRebind(action, sl), Place.Left(ControlX + slot * 240f, 220f, 38f), MenuTheme.Tile,
                    MenuTheme.Text, 20f);
                // Registered under action and slot so that BeginRebind can mark this button as
                // waiting and RefreshKeys can write its key. The label stays empty until then.
                panel.slotLabels[(action, slot)] = b.Text("Label", "", 20f, MenuTheme.Text, rect: Place.Stretch(6f), bold: true, wrap: false);
            }
        }
        panel.keyMessage = page.Text("KeyMessage", "", MenuTheme.SmallSize, MenuTheme.Accent, TextAlign.Left, Place.BottomLeft(LabelX, 14f, 640f, 44f));
        MenuWidgets.Secondary(page, "ResetKeys", "Reset to defaults", panel.ResetKeys, Place.BottomRight(40f, 10f, 250f, 48f), 20f);
    }

    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Moves one place through the options and wraps at both ends. With four options, going back
    /// from index 0 gives (0 - 1 + 4) % 4 = 3; without the added count the remainder would be
    /// negative. A value not in the list goes to the first option when stepping forward and the
    /// last when stepping back. The list must not be empty.
    /// </summary>
    static int Step(IReadOnlyList<int> options, int current, int step)
    {
        int at = -1;
        for (int i = 0; i < options.Count; i++)
            if (options[i] == current)
                at = i;
        if (at < 0)
            return options[step > 0 ? 0 : options.Count - 1];
        return options[(at + step + options.Count) % options.Count];
    }

    /// <summary>
    /// Same wrapping as Step, but matching width and height together and writing both into the
    /// given settings. An empty list leaves the size unchanged; a size not listed moves to the
    /// first or last entry, depending on the direction.
    /// </summary>
    static void StepResolution(SettingsService service, PlayerSettings s, int step)
    {
        var list = service.Resolutions;
        if (list.Count == 0)
            return;
        int at = -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].width == s.width && list[i].height == s.height)
                at = i;
        var r = at < 0 ? list[step > 0 ? 0 : list.Count - 1] : list[(at + step + list.Count) % list.Count];
        s.width = r.width;
        s.height = r.height;
    }

    static string StyleName(CrosshairStyle style) => style switch
    {
        CrosshairStyle.Cross => "Cross",
        CrosshairStyle.Dot => "Dot",
        CrosshairStyle.CrossAndDot => "Cross and dot",
        _ => "Circle",
    };

    /// <summary>
    /// Matched by position to PlayerSettings.CrosshairColors: same order, and at least as many
    /// names as colours, or ColourName would index past the end.
    /// </summary>
    static readonly string[] ColourNames = ["White", "Green", "Yellow", "Cyan", "Red", "Pink"];

    /// <summary>
    /// Compares without regard to case. A colour outside the list is shown as its own hex text.
    /// </summary>
    static string ColourName(string hex)
    {
        for (int i = 0; i < PlayerSettings.CrosshairColors.Count; i++)
            if (string.Equals(PlayerSettings.CrosshairColors[i], hex, StringComparison.OrdinalIgnoreCase))
                return ColourNames[i];
        return hex;
    }

    /// <summary>
    /// Unlike Step, a colour outside the list goes to the first entry in either direction.
    /// </summary>
    static string StepColour(string hex, int step)
    {
        var list = PlayerSettings.CrosshairColors;
        int at = -1;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], hex, StringComparison.OrdinalIgnoreCase))
                at = i;
        return at < 0 ? list[0] : list[(at + step + list.Count) % list.Count];
    }
}
