using Ironstrike.Engine;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Settings;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// The settings panel of the menu and the pause panel. Every control writes at once: the player's own
/// settings go to <c>settings.json</c> through <see cref="SettingsService"/>, the music volume and the
/// camera sensitivity to the store keys the menu has always used. Shows the values in force each time
/// it opens. The key list waits for a key after a slot is pressed; Esc there stops waiting.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>The pages, one shown at a time, and the tab buttons that show them.</summary>
    public List<GameObject> pages = new();

    public List<Image> tabs = new();

    /// <summary>The line under the key list that says what the last key press did.</summary>
    public Text? keyMessage;

    /// <summary>Rewrites a control from the settings in force; one per row.</summary>
    public readonly List<Action> refreshers = new();

    /// <summary>The label of each key slot button, by action and slot.</summary>
    public readonly Dictionary<(BindAction action, int slot), Text> slotLabels = new();

    /// <summary>The audio source whose volume is the music's (the menu music); may be empty.</summary>
    public Engine.Audio.AudioSource? music;

    /// <summary>Raised when the panel closes (the pause panel comes back).</summary>
    public Action? closed;

    int page;
    (BindAction action, int slot)? waiting;

    // A mouse button just bound is still to be let go; its release must not press the slot under it.
    bool swallowClick;

    public SettingsService Settings => SettingsService.Of(runtime);

    /// <summary>The slot waiting for a key, if any.</summary>
    public (BindAction action, int slot)? Waiting => waiting;

    protected override void OnEnable()
    {
        waiting = null;
        if (keyMessage is not null)
            keyMessage.text = "Click a key to change it, then press the new key or mouse button.";
        Refresh();
        ShowPage(page);
    }

    protected override void OnDisable()
    {
        waiting = null;
        UiSystem.Of(runtime).keyCapture = null;
    }

    public void Refresh()
    {
        foreach (var r in refreshers)
            r();
        RefreshKeys();
    }

    public void ShowPage(int index)
    {
        if (pages.Count == 0)
            return;
        page = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++)
            pages[i].SetActive(i == page);
        for (int i = 0; i < tabs.Count; i++)
            tabs[i].color = i == page ? MenuTheme.Primary : MenuTheme.Secondary;
    }

    public int Page => page;

    public void Close()
    {
        waiting = null;
        gameObject.SetActive(false);
        closed?.Invoke();
    }

    // ---- writing ----

    public void Set(SettingsChange what, Action<PlayerSettings> edit)
    {
        Settings.Change(what, edit);
        Refresh();
    }

    /// <summary>The menu's music volume, kept in the store as the menu reads it at start.</summary>
    public void SetMusicVolume(float v)
    {
        Store.SetFloat(PrefsKeys.GameVolume, v);
        if (music is not null)
            music.volume = v;
    }

    /// <summary>The look speed, kept in the store as the player's controller reads it.</summary>
    public void SetCameraSensitivity(float v)
    {
        Store.SetFloat(PrefsKeys.CameraSensitivity, v);
        Settings.Notify(SettingsChange.Aim);
    }

    /// <summary>Whether the camera fires by itself at a living enemy it rests on; on until the player turns it off.</summary>
    public bool AutoFire => Store.GetInt(PrefsKeys.AutoShoot, 0) == 0;

    /// <summary>The auto-fire switch, kept in the store where the player's camera reads it every frame (0 is on).</summary>
    public void SetAutoFire(bool on)
    {
        Store.SetInt(PrefsKeys.AutoShoot, on ? 0 : 1);
        Refresh();
    }

    // ---- keys ----

    /// <summary>Waits for the next key or mouse button to go into a slot.</summary>
    public void BeginRebind(BindAction action, int slot)
    {
        if (swallowClick)
        {
            swallowClick = false;
            return;
        }
        waiting = (action, slot);
        UiSystem.Of(runtime).keyCapture = this;
        if (slotLabels.TryGetValue((action, slot), out var label))
            label.text = "press a key";
        if (keyMessage is not null)
            keyMessage.text = "Press the new key for " + ActionLabel.Of(action) + " (Esc to keep the old one).";
    }

    /// <summary>Puts a key in the waiting slot: refused keys say why, a key taken from another action swaps visibly.</summary>
    public RebindResult Rebind(BindAction action, int slot, string key)
    {
        RebindResult result = default;
        Settings.Change(SettingsChange.Keys, s =>
        {
            var r = s.keys.Rebind(action, slot, key);
            if (ReferenceEquals(s, Settings.Current))
                result = r;
        });
        if (keyMessage is not null)
            keyMessage.text = result.message;
        RefreshKeys();
        return result;
    }

    public void ResetKeys()
    {
        waiting = null;
        UiSystem.Of(runtime).keyCapture = null;
        Settings.Change(SettingsChange.Keys, s => s.keys.ResetToDefaults());
        if (keyMessage is not null)
            keyMessage.text = "Every key is back to its default.";
        RefreshKeys();
    }

    protected override void Update()
    {
        if (swallowClick && !Input.PointerHeld && !Input.PointerReleased)
            swallowClick = false;
        if (waiting is not { } w)
            return;
        if (Input.Pressed(InputAction.Cancel))
        {
            waiting = null;
            if (keyMessage is not null)
                keyMessage.text = "Kept " + Settings.Current.keys.Describe(w.action) + " for " + ActionLabel.Of(w.action) + ".";
            RefreshKeys();
            // The Esc that stopped the wait must not also close the panel.
            UiSystem.Of(runtime).keyCapture = null;
            UiSystem.Of(runtime).SkipKeysThisFrame();
            return;
        }
        string key = Input.keyPressed;
        if (key.Length == 0)
            return;
        swallowClick = key.StartsWith("Mouse", StringComparison.Ordinal);
        waiting = null;
        UiSystem.Of(runtime).keyCapture = null;
        Rebind(w.action, w.slot, key);
    }

    void RefreshKeys()
    {
        var keys = Settings.Current.keys;
        foreach (var kv in slotLabels)
        {
            if (waiting is { } w && w == kv.Key)
                continue;
            string k = keys.Get(kv.Key.action, kv.Key.slot);
            kv.Value.text = k.Length == 0 ? "-" : KeyLabel.Of(k);
        }
    }
}
