using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.State;

/// <summary>Shows one tip, picked at random, each time the loading screen appears.</summary>
public sealed class LoadingInsTexts : Behaviour
{
    public List<string> ins = new();

    public Text? loadingText;

    protected override void OnEnable()
    {
        if (ins.Count == 0 || loadingText is null)
            return;
        loadingText.text = ins[Random.Range(0, ins.Count)];
    }
}
