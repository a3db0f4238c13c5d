using System.Collections;
using System.Text;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Mission;

/// <summary>
/// Types the text of the label on its own object letter by letter, once per lifetime, and then shows
/// the skip button. Enabling it again later does not retype: later statements appear at once.
/// </summary>
public sealed class AutoWriteText : Behaviour
{
    /// <summary>Pause after each letter, seconds of game time.</summary>
    public float letterPause = 0.03f;

    /// <summary>Shown when the whole text is typed.</summary>
    public GameObject? skipButton;

    /// <summary>The text to type, taken from the label when typing starts.</summary>
    public string message = "";

    public Text? textComp;

    protected override void Start() => StartRoutine(TypeText());

    IEnumerator TypeText()
    {
        textComp = GetComponent<Text>();
        message = textComp.OrNull()?.text ?? "";
        if (textComp is not null)
            textComp.text = "";
        var pause = Wait.Seconds(letterPause);
        var typed = new StringBuilder(message.Length);
        for (int n = 0; n < message.Length; n++)
        {
            typed.Append(message[n]);
            if (textComp is not null)
                textComp.text = typed.ToString();
            yield return null;
            yield return pause;
        }
        if (skipButton is not null && skipButton)
            skipButton.SetActive(true);
    }
}
