using Skylorn.Engine;

/// <summary>What a consent request says about the player.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>The request comes from a user under the age of consent (always, in a game for small children).</summary>
    public bool TagForUnderAgeOfConsent;
}

/// <summary>Why a consent step failed.</summary>
public sealed class ConsentError
{
    public ConsentError(int code, string message)
    {
        ErrorCode = code;
        Message = message;
    }

    public int ErrorCode { get; }

    public string Message { get; }

    public override string ToString() => $"{Message} (code {ErrorCode})";
}

/// <summary>What the game needs of a consent-form service. Callbacks run on the main thread; a null error means success.</summary>
public interface IConsentService
{
    void Update(ConsentRequestParameters request, Action<ConsentError?> done);

    /// <summary>Shows the consent form if the last update said one is required; reports when it is dismissed or was not needed.</summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> dismissed);

    /// <summary>Whether ads may be requested with the consent gathered so far.</summary>
    bool CanRequestAds();
}

/// <summary>
/// The desktop build's consent service: no consent form is ever required, since no personal data
/// leaves the machine and every ad request is marked as coming from a child.
/// </summary>
public sealed class DesktopConsentService : IConsentService
{
    private bool updated;

    public ConsentRequestParameters? LastRequest { get; private set; }

    public void Update(ConsentRequestParameters request, Action<ConsentError?> done)
    {
        LastRequest = request;
        updated = true;
        done(null);
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> dismissed) =>
        dismissed(updated ? null : new ConsentError(1, "the consent information was not updated first"));

    public bool CanRequestAds() => updated;
}

/// <summary>
/// Asks the consent-form service, once when its object starts, whether a consent form must be
/// shown, with the request marked as coming from a user under the age of consent. Errors are
/// written to the log and otherwise change nothing; the ads do not wait for the answer.
/// </summary>
public sealed class ConsentManager : Component
{
    /// <summary>The service asked; a platform with a real consent form puts its own here before the first scene.</summary>
    public static IConsentService Service = new DesktopConsentService();

    static ConsentManager()
    {
        Runtime.ResetHooks += () => Service = new DesktopConsentService();
    }

    protected override void Start()
    {
        Log.Warning("ConsentManager Start");
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = true };
        var service = Service;
        try
        {
            service.Update(request, error =>
            {
                if (error != null)
                {
                    Log.Error(error.ToString());
                    return;
                }
                service.LoadAndShowConsentFormIfRequired(OnFormDismissed);
            });
        }
        catch (Exception e)
        {
            Log.Error($"ConsentManager: the consent service failed: {e.Message}");
        }
    }

    private static void OnFormDismissed(ConsentError? error)
    {
        if (error != null)
        {
            Log.Error(error.ToString());
            return;
        }
        Log.Warning("Consent granted");
        bool allowed;
        try
        {
            allowed = Service.CanRequestAds();
        }
        catch (Exception e)
        {
            Log.Error($"ConsentManager: the consent service failed: {e.Message}");
            allowed = false;
        }
        Log.Warning(allowed ? "YES" : "NO");
    }
}
