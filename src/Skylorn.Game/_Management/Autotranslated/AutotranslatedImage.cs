/*
 * Puts the sprite of the profile's language on the Image of the same object, choosing once in
 * Start from the code ManagerUser holds at that moment.
 */
using Skylorn.Engine;

/// <summary>An interface picture with one version per language (a word drawn into the art).</summary>
public sealed class AutotranslatedImage : Component
{
    public sealed class Translation
    {
        public string Language = "";
        public Sprite? sprite;
    }

    public Translation[] translations = [];

    protected override void Start()
    {
        var code = ManagerUser.UserInfo.Language;
        foreach (var t in translations)
        {
            // The comparison is exact, so "EN" does not match "en"; null entries are skipped and
            // the first match ends the search.
            if (t != null && t.Language == code)
            {
                Log.Warning("Language: " + code);
                var image = GetComponent<Image>();
                if (image != null)
                {
                    image.sprite = t.sprite;
                }
                return;
            }
        }
        Log.Warning("Language: NOPE");
    }
}
