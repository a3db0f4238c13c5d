using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The crate coins on the in-play display: the running total "haveCoins", and a short "+N" beside it
/// whenever a crate or a coin drop pays, fading out after <see cref="popSeconds"/>.
/// </summary>
public sealed class CoinCounter : Behaviour
{
    public Text? count;

    /// <summary>The "+N" notice; its text is <see cref="popText"/>.</summary>
    public GameObject? pop;

    public Text? popText;

    public float popSeconds = 1.6f;

    int shown = -1;
    float popLeft;
    CanvasGroup? popGroup;

    protected override void Start()
    {
        if (pop is not null && pop)
        {
            popGroup = pop.GetComponent<CanvasGroup>() ?? pop.AddComponent<CanvasGroup>();
            pop.SetActive(false);
        }
    }

    protected override void Update()
    {
        int coins = Store.GetInt(PrefsKeys.HaveCoins, 0);
        if (coins != shown)
        {
            // The first reading is what the player brought along; only what is paid here pops.
            if (shown >= 0 && coins > shown)
                Pop(coins - shown);
            shown = coins;
            if (count is not null)
                count.text = NumberText.Of(coins);
        }
        if (popLeft > 0f)
        {
            popLeft -= Time.deltaTime;
            if (popGroup is not null)
                popGroup.alpha = MathX.Clamp01(popLeft / 0.5f);
            if (popLeft <= 0f && pop is not null && pop)
                pop.SetActive(false);
        }
    }

    void Pop(int paid)
    {
        if (pop is null || !pop)
            return;
        if (popText is not null)
            popText.text = string.Concat("+", NumberText.Of(paid));
        popLeft = popSeconds;
        if (popGroup is not null)
            popGroup.alpha = 1f;
        pop.SetActive(true);
    }
}
