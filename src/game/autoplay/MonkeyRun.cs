using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Storage;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Autoplay;

/// <summary>
/// A monkey: goes through every scene of the build list and, for a while in each, gives random input
/// the way a careless player would (clicks anywhere and on whatever can be pressed, keys, mouse look,
/// movement, typing), back to back at a fixed frame time. After every frame it checks what must always
/// hold: no exception reached the log, the coin balance is not negative, the unlock counters and the
/// lifetime totals never fall, and the store can save. At the end the store must reload clean. The
/// same seed gives the same run.
/// </summary>
public static class MonkeyRun
{
    const int MaxViolationsPerKind = 5;

    static readonly string[] NeverFalling =
    [
        PrefsKeys.UnlockedSolo, PrefsKeys.UnlockedZombie, PrefsKeys.UnlockedMach,
        PrefsKeys.TotalKill, PrefsKeys.TotalHeadShot, PrefsKeys.MaxsKills,
    ];

    static readonly InputAction[] Taps =
    [
        InputAction.Jump, InputAction.Reload, InputAction.NextWeapon, InputAction.PreviousWeapon,
        InputAction.Weapon1, InputAction.Weapon2, InputAction.Weapon3, InputAction.Weapon4, InputAction.Weapon5,
        InputAction.Weapon6, InputAction.Weapon7, InputAction.Weapon8, InputAction.Weapon9,
        InputAction.Pause, InputAction.Interact, InputAction.Submit, InputAction.Cancel, InputAction.ThrowGrenade,
    ];

    static readonly InputAction[] Holds = [InputAction.Fire, InputAction.Aim, InputAction.Sprint, InputAction.Crouch];

    static readonly EditKey[] Edits = [EditKey.Backspace, EditKey.Enter, EditKey.Tab, EditKey.Left, EditKey.Delete];

    /// <summary>
    /// Plays every scene of the build list for <paramref name="secondsPerScene"/> simulated seconds.
    /// <paramref name="reopen"/> loads the store afresh from where the run's store keeps it (with the
    /// log it may write to), for the final check; null skips that check. With
    /// <paramref name="savesMayFail"/> a store that cannot save (a full disk on purpose) is no fault.
    /// </summary>
    public static MonkeyReport Play(Runtime runtime, int seed, double secondsPerScene, Func<Log, PrefsStore>? reopen = null,
        float frameTime = 1f / 60f, bool savesMayFail = false)
    {
        var report = new MonkeyReport { seed = seed };
        var monkey = new Monkey(runtime, seed, report) { savesMayFail = savesMayFail };
        runtime.Log.AddSink(monkey.Listen);
        try
        {
            var names = new List<string>();
            foreach (var entry in runtime.Scenes.BuildList)
                names.Add(entry.Name);
            double start = runtime.Time.unscaledTime;
            foreach (var name in names)
            {
                // As the menus would before a play scene: some mode and level of the campaign.
                Preferences.For(runtime.Store).Mode = monkey.Next(GameMode.Solo, GameMode.OpenWorld + 1);
                runtime.Store.SetInt(PrefsKeys.CurrentLevel, monkey.Next(0, SceneCatalogue.LevelCount));
                runtime.Scenes.LoadScene(name);
                report.scenesStarted.Add(name);
                double end = runtime.Time.unscaledTime + secondsPerScene;
                while (runtime.Time.unscaledTime < end)
                {
                    monkey.Act();
                    runtime.Update(frameTime);
                    runtime.EndFrame();
                    report.frames++;
                    monkey.Check();
                }
            }
            report.simulatedSeconds = runtime.Time.unscaledTime - start;
        }
        finally
        {
            runtime.Log.RemoveSink(monkey.Listen);
            monkey.LetGo();
        }
        monkey.CheckReload(reopen);
        return report;
    }

    sealed class Monkey
    {
        readonly Runtime runtime;
        readonly Random rng;
        readonly MonkeyReport report;
        readonly int[] floors = new int[NeverFalling.Length];
        readonly List<Selectable> controls = new();
        readonly List<Selectable> pressable = new();
        readonly Dictionary<string, int> kinds = new();
        readonly List<string> faults = new();
        readonly object gate = new();
        Vector2 pointer;
        bool pointerDown;
        int moveFramesLeft;
        public bool savesMayFail;

        public Monkey(Runtime runtime, int seed, MonkeyReport report)
        {
            this.runtime = runtime;
            rng = new Random(seed);
            this.report = report;
            for (int i = 0; i < NeverFalling.Length; i++)
                floors[i] = runtime.Store.GetInt(NeverFalling[i]);
        }

        public int Next(int min, int max) => rng.Next(min, max);

        public void Listen(LogLevel level, string line)
        {
            // Every handler the engine guards logs what it caught with the exception's type name.
            if (line.Contains("Exception", StringComparison.Ordinal))
            {
                lock (gate)
                    faults.Add(line);
            }
        }

        public void Act()
        {
            var input = runtime.Input;
            var ui = UiSystem.Of(runtime);
            var screen = ui.ScreenSize;
            if (pointerDown)
            {
                input.SetPointer(pointer, false);
                pointerDown = false;
            }
            else if (rng.NextDouble() < 0.06)
            {
                pointer = rng.NextDouble() < 0.65 && PickControl() is { } c ? c : RandomPoint(screen);
                input.SetPointer(pointer, true);
                pointerDown = true;
                report.clicks++;
            }
            else if (rng.NextDouble() < 0.1)
            {
                pointer = RandomPoint(screen);
                input.SetPointer(pointer, false);
            }

            // Mouse look: small drift most frames, a flick now and then.
            input.look = rng.NextDouble() < 0.02
                ? new Vector2(Spread(300f), Spread(120f))
                : new Vector2(Spread(6f), Spread(3f));
            if (--moveFramesLeft <= 0)
            {
                moveFramesLeft = rng.Next(10, 90);
                input.move = rng.NextDouble() < 0.25 ? Vector2.Zero : Vector2.Normalize(new Vector2(Spread(1f), Spread(1f)) + new Vector2(1e-3f, 0f));
            }
            foreach (var a in Holds)
                if (rng.NextDouble() < 0.015)
                    input.SetHeld(a, !input.Held(a));
            if (rng.NextDouble() < 0.03)
            {
                input.Tap(Taps[rng.Next(Taps.Length)]);
                report.keyTaps++;
            }
            input.scroll = rng.NextDouble() < 0.01 ? (rng.NextDouble() < 0.5 ? -1f : 1f) : 0f;
            if (ui.Focused is not null && rng.NextDouble() < 0.1)
                input.Type(((char)('a' + rng.Next(26))).ToString());
            if (rng.NextDouble() < 0.02)
                input.editKeys |= Edits[rng.Next(Edits.Length)];
        }

        Vector2? PickControl()
        {
            pressable.Clear();
            Collect(runtime.ActiveScene);
            Collect(runtime.PersistentScene);
            if (pressable.Count == 0)
                return null;
            report.controlClicks++;
            return pressable[rng.Next(pressable.Count)].Center;
        }

        void Collect(Scene scene)
        {
            controls.Clear();
            scene.FindAll(controls);
            foreach (var c in controls)
                if (c.IsInteractable())
                    pressable.Add(c);
        }

        Vector2 RandomPoint(Vector2 screen) => new((float)(rng.NextDouble() * screen.X), (float)(rng.NextDouble() * screen.Y));

        float Spread(float size) => (float)((rng.NextDouble() * 2 - 1) * size);

        public void Check()
        {
            var store = runtime.Store;
            string scene = runtime.ActiveScene.name;
            if (!report.scenesSeen.Contains(scene))
                report.scenesSeen.Add(scene);
            int coins = store.GetInt(PrefsKeys.Score);
            report.highestCoins = Math.Max(report.highestCoins, coins);
            if (coins < 0)
                Violation("coins", $"a negative coin balance {coins}");
            for (int i = 0; i < NeverFalling.Length; i++)
            {
                int v = store.GetInt(NeverFalling[i]);
                if (v < floors[i])
                    Violation(NeverFalling[i], $"\"{NeverFalling[i]}\" fell from {floors[i]} to {v}");
                floors[i] = v;
            }
            if (!savesMayFail && store.SaveProblem is { } problem)
                Violation("save", "progress could not be saved: " + problem);
            lock (gate)
            {
                foreach (var line in faults)
                    Violation("exception", line);
                faults.Clear();
            }
        }

        void Violation(string kind, string what)
        {
            kinds.TryGetValue(kind, out int n);
            kinds[kind] = n + 1;
            if (n < MaxViolationsPerKind)
                report.violations.Add($"frame {runtime.Time.frameCount} in {runtime.ActiveScene.name}: {what}");
        }

        public void LetGo()
        {
            var input = runtime.Input;
            input.SetPointer(pointer, false);
            input.move = Vector2.Zero;
            input.look = Vector2.Zero;
            foreach (var a in Holds)
                input.SetHeld(a, false);
        }

        public void CheckReload(Func<Log, PrefsStore>? reopen)
        {
            var store = runtime.Store;
            store.Flush();
            if (store.IsDirty && !savesMayFail)
                Violation("reload", "the store could not be saved at the end: " + store.SaveProblem);
            if (reopen is null)
                return;
            var log = new Log();
            var again = reopen(log);
            foreach (var line in log.Lines)
                Violation("reload", "reloading the store logged: " + line);
            if (again.Count != store.Count)
                Violation("reload", $"the store reloaded with {again.Count} keys, not {store.Count}");
            foreach (var key in store.Keys)
            {
                if (again.GetInt(key, int.MinValue) != store.GetInt(key, int.MinValue)
                    || again.GetString(key, "\0") != store.GetString(key, "\0")
                    || BitConverter.SingleToInt32Bits(again.GetFloat(key, float.NaN)) != BitConverter.SingleToInt32Bits(store.GetFloat(key, float.NaN)))
                    Violation("reload", $"\"{key}\" reloaded with another value");
            }
        }
    }
}
