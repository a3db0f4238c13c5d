using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Sdk.Consent;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.State;

/// <summary>
/// The start-up loading bar: fills at <see cref="speed"/> per second of game time and, once full,
/// asks the consent step to go on, exactly once. Accepting the consent fills it at once.
/// </summary>
#pragma warning disable IDE1006 // the bar's type and field names are the game's own spelling
public sealed class fake_loading : Behaviour
{
    public Image? loading_bar;

    public float speed;

    public float current_ammount;

    public bool is_complte;

    public GameObject? consent_go;

    protected override void Update()
    {
        if (is_complte)
            return;
        if (current_ammount < 100f)
        {
            current_ammount += speed * Time.deltaTime;
            if (Log.MinimumLevel <= LogLevel.Debug)
                Log.Debug("amount" + current_ammount.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            is_complte = true;
            var consent = consent_go.OrNull()?.GetComponent<ConsentDialog>();
            if (consent is null)
                Log.Warning("loading: no consent step to go on with");
            else
                consent.No();
        }
        if (loading_bar is not null)
            loading_bar.fillAmount = current_ammount / 100f;
    }
}
#pragma warning restore IDE1006
