using System.Collections;
using Skylorn.Engine;

/// <summary>
/// A label that carries its text in every language and shows the one of the profile. It waits for
/// the profile, so a label of the very first scene still comes up in the player's language.
/// </summary>
public sealed class AutotranslatedRichText : Component
{
    public sealed class Translation
    {
        public string Language = "";
        public string Text = "";
    }

    public Translation[] translations = [];

    private Sequence? waiting;

    /// <summary>The code this label translated itself to last; null until it has.</summary>
    public string? translatedTo { get; private set; }

    protected override void Start()
    {
        if (ManagerUser.READY)
        {
            Translate();
            return;
        }
        waiting = StartSequence(WaitForProfile());
    }

    private IEnumerator WaitForProfile()
    {
        do
        {
            yield return null;
        }
        while (!ManagerUser.READY);
        waiting = null;
        Translate();
    }

    /// <summary>Translates at once, without waiting for the profile.</summary>
    public void UpdateText()
    {
        if (waiting != null)
        {
            StopSequence(waiting);
            waiting = null;
        }
        Translate();
    }

    private void Translate()
    {
        var code = ManagerUser.UserInfo.Language;
        Log.Info("Autotranslated text: " + code);
        var label = GetComponent<Label>();
        foreach (var t in translations)
        {
            if (t != null && t.Language == code)
            {
                if (label != null)
                {
                    label.text = t.Text;
                }
                translatedTo = code;
                return;
            }
        }
        Log.Warning($"AutotranslatedRichText on '{name}': the language {code} was not found");
    }
}
