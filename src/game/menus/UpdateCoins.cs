using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>A coin label that reads the balance once a second, so a change made anywhere shows without a call.</summary>
public sealed class UpdateCoins : Behaviour
{
    Text? label;
    int shown = int.MinValue;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void Start()
    {
        UpdateingCoins();
        InvokeRepeating(nameof(UpdateingCoins), 1f, 1f);
    }

    public void UpdateingCoins()
    {
        if (label is null)
            return;
        int score = Preferences.For(Store).Score;
        // Same number, same text: no new string every second.
        if (score == shown && label.text.Length > 0)
            return;
        shown = score;
        label.text = score.ToString(CultureInfo.InvariantCulture);
    }
}
