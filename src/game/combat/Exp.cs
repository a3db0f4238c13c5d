using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>On every activation, hides <see cref="go2"/> and shows <see cref="go1"/> (an object swaps for its broken look).</summary>
public sealed class Exp : Behaviour
{
    public GameObject? go1;
    public GameObject? go2;

    protected override void OnEnable()
    {
        if (go2 is not null && go2)
            go2.SetActive(false);
        if (go1 is not null && go1)
            go1.SetActive(true);
    }
}
