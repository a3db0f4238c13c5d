using System.Collections;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Mission;

/// <summary>
/// Types the text of the label on its own object letter by letter, once per lifetime, and then shows
/// the skip button. Enabling it again later does not retype: later statements appear at once.
/// The label keeps the whole message and shows a growing number of its characters, so typing makes
/// no new string per letter.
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
            textComp.maxVisibleCharacters = 0;
        var pause = Wait.Seconds(letterPause);
        for (int n = 1; n <= message.Length; n++)
        {
            // Someone else wrote the label meanwhile: their text stands, shown whole.
            if (textComp is not null && ReferenceEquals(textComp.text, message))
                textComp.maxVisibleCharacters = n;
            yield return null;
            yield return pause;
        }
        if (textComp is not null && ReferenceEquals(textComp.text, message))
            textComp.maxVisibleCharacters = -1;
        if (skipButton is not null && skipButton)
            skipButton.SetActive(true);
    }
}
