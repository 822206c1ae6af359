using System.Collections;
using Skylorn.Engine;

/// <summary>
/// The plain texts of the ad package's panels. Those panels are shown the same way in every
/// market, so they always take their English entry, whatever the player's language.
/// </summary>
public sealed class AutotranslatedLegacyText : Component
{
    public const string PanelLanguage = "en";

    public AutotranslatedRichText.Translation[] translations = [];

    /// <summary>Set once the text was replaced on request.</summary>
    public bool marked;

    private Sequence? waiting;

    protected override void Awake()
    {
        if (!marked)
        {
            waiting = StartSequence(AfterAFrame());
        }
    }

    private IEnumerator AfterAFrame()
    {
        yield return null;
        waiting = null;
        Translate();
    }

    public void UpdateText()
    {
        marked = true;
        if (waiting != null)
        {
            StopSequence(waiting);
            waiting = null;
        }
        Translate();
    }

    private void Translate()
    {
        foreach (var t in translations)
        {
            if (t != null && t.Language == PanelLanguage)
            {
                var label = GetComponent<Label>();
                if (label != null)
                {
                    label.text = t.Text;
                }
                return;
            }
        }
    }
}
