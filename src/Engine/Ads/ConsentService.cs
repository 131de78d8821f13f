using Stuntline.Engine.Diagnostics;

namespace Stuntline.Engine.Ads;

/// <summary>The user's consent to personalised ads as the consent service knows it.</summary>
public enum ConsentStatus { Undetermined = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>A region the consent service pretends the device is in, for testing; off means the real one.</summary>
public enum ConsentDebugRegion { Off = 0, InsideEea = 1, OutsideEea = 2 }

/// <summary>What the app tells the consent service when it refreshes.</summary>
public sealed record ConsentRequest(bool UnderAgeOfConsent, ConsentDebugRegion DebugRegion, IReadOnlyList<string> TestDeviceHashes);

public sealed record ConsentError(int Code, string Message);

/// <summary>
/// A stand-in user-consent service. A refresh decides the status of a user it knows nothing about (by
/// the debug region, else by <see cref="FirstAnswer"/>, not required unless set); a status once decided is kept, also between runs, in
/// <see cref="FileName"/> in the data folder. When consent is required, showing the form opens
/// <see cref="Form"/>, which the window draws and whose answer sets the status. Reports on the main thread.
/// </summary>
public sealed class ConsentService : StandIn
{
    public const string DefaultName = "Consent";
    public const string FileName = "consent.json";

    private readonly ConsentFile? _file;
    private readonly object _gate = new();
    private ConsentStatus _status;

    internal ConsentService(AdNetworks hub, string? dataFolder, DebugLog log) : base(hub, DefaultName)
    {
        if (dataFolder is null) return;
        _file = new ConsentFile(Path.Combine(dataFolder, FileName), log);
        _status = _file.Read();
    }

    private protected override bool UsuallyReportsOnMainThread => true;

    /// <summary>The file the status is kept in between runs, or null when it is kept in memory only.</summary>
    public string? FilePath => _file?.Path;

    public ConsentStatus Status
    {
        get { lock (_gate) return _status; }
    }

    /// <summary>What a refresh decides for a user whose consent is undetermined when no debug region is set.</summary>
    public ConsentStatus FirstAnswer { get; set; } = ConsentStatus.NotRequired;

    /// <summary>Steering: refreshes fail with this message while it is set.</summary>
    public string? RefreshError { get; set; }

    /// <summary>Steering: loading the form fails with this message while it is set.</summary>
    public string? FormError { get; set; }

    /// <summary>The consent form on the screen, or none.</summary>
    public ConsentForm? Form { get; private set; }

    /// <summary>The last request parameters a refresh got.</summary>
    public ConsentRequest? LastRequest { get; private set; }

    public void Refresh(ConsentRequest request, Action<ConsentError?> done)
    {
        ArgumentNullException.ThrowIfNull(request);
        Note("refresh", null, ("underAgeOfConsent", request.UnderAgeOfConsent), ("debugRegion", request.DebugRegion.ToString()),
            ("testDeviceHashes", request.TestDeviceHashes));
        LastRequest = request;
        var error = RefreshError;
        Deliver(AnswerDelay(), "refreshed", null, () =>
        {
            if (error is not null)
            {
                done(new ConsentError(2, error));
                return;
            }
            if (Status == ConsentStatus.Undetermined) Store(Decide(request.DebugRegion));
            done(null);
        }, ("error", error));
    }

    /// <summary>Loads the consent form and shows it when consent is required; <paramref name="done"/> hears when it is dismissed, or at once when none is needed.</summary>
    public void ShowFormIfRequired(Action<ConsentError?> done)
    {
        Note("show form if required", null, ("status", Status.ToString()));
        var error = FormError;
        Deliver(AnswerDelay(), "form loaded", null, () =>
        {
            if (error is not null) done(new ConsentError(5, error));
            else if (Form is not null) done(new ConsentError(6, "a consent form is already showing"));
            else if (Status != ConsentStatus.Required) done(null);
            else Open(done, ConsentFormKind.Consent);
        }, ("error", error));
    }

    /// <summary>
    /// Whether the player has an answer to review here: consent applies to them (required) or they gave it
    /// (obtained). Where it is not required, or not yet decided, there is nothing to show.
    /// </summary>
    public bool PrivacyOptionsAvailable => Status is ConsentStatus.Required or ConsentStatus.Obtained;

    /// <summary>
    /// Opens the privacy options: the consent form while consent is still required, or a form that lets a player who
    /// agreed keep or withdraw that consent. Where none exist, <paramref name="done"/> hears an error and nothing opens.
    /// </summary>
    public void ShowPrivacyOptions(Action<ConsentError?> done)
    {
        Note("show privacy options", null, ("status", Status.ToString()));
        var error = FormError;
        Deliver(AnswerDelay(), "privacy options loaded", null, () =>
        {
            if (error is not null) done(new ConsentError(5, error));
            else if (Form is not null) done(new ConsentError(6, "a consent form is already showing"));
            else if (Status == ConsentStatus.Required) Open(done, ConsentFormKind.Consent);
            else if (Status == ConsentStatus.Obtained) Open(done, ConsentFormKind.PrivacyOptions);
            else done(new ConsentError(7, "there are no privacy options where consent is not required"));
        }, ("error", error));
    }

    /// <summary>Sets what the service knows (scripts: <c>consent</c>), and answers a form that is open with it. Kept between runs.</summary>
    public void SetStatus(ConsentStatus status)
    {
        if (Form is { } form) form.Answer(status);
        else Store(status);
    }

    private ConsentStatus Decide(ConsentDebugRegion region) => region switch
    {
        ConsentDebugRegion.InsideEea => ConsentStatus.Required,
        ConsentDebugRegion.OutsideEea => ConsentStatus.NotRequired,
        _ => FirstAnswer,
    };

    private void Open(Action<ConsentError?> done, ConsentFormKind kind)
    {
        var form = new ConsentForm(this, done, kind);
        Form = form;
        Hub.BlockForForm(true);
    }

    internal void Answered(ConsentForm form, ConsentStatus? status)
    {
        if (Form != form) return;
        Form = null;
        Hub.BlockForForm(false);
        if (status is { } s) Store(s);
        Deliver(0, "form dismissed", null, () => form.Done(null), ("status", Status.ToString()));
    }

    private void Store(ConsentStatus status)
    {
        lock (_gate)
        {
            if (_status == status) return;
            _status = status;
        }
        _file?.Write(status);
    }
}

/// <summary>What a consent form asks: for consent, or (privacy options) whether to keep consent already given.</summary>
public enum ConsentFormKind { Consent, PrivacyOptions }

/// <summary>
/// The consent form on the screen. The window offers agreeing and closing, and on the privacy options withdrawing;
/// the answer sets the service's status.
/// </summary>
public sealed class ConsentForm
{
    private readonly ConsentService _service;

    internal ConsentForm(ConsentService service, Action<ConsentError?> done, ConsentFormKind kind)
    {
        _service = service;
        Done = done;
        Kind = kind;
    }

    internal Action<ConsentError?> Done { get; }

    public ConsentFormKind Kind { get; }

    /// <summary>The user takes consent back: it is required again, and asked for at the next start.</summary>
    public void Withdraw() => Answer(ConsentStatus.Required);

    /// <summary>The user agrees: consent is obtained.</summary>
    public void Agree() => Answer(ConsentStatus.Obtained);

    /// <summary>The user closes the form without answering: the status stays as it was.</summary>
    public void Dismiss() => _service.Answered(this, null);

    public void Answer(ConsentStatus status) => _service.Answered(this, status);
}
