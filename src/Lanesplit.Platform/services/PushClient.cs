using System.Globalization;

namespace Lanesplit.Platform;

/// <summary>
/// The push-notification client, kept locally: initialisation registers the device (a user id and the permission
/// come back through the observers a frame later), and notifications can be handed in to reach the handlers.
/// Every callback runs on the frame loop. It shows nothing; its own lines go to the log at the chosen level.
/// </summary>
public sealed class PushClient
{
    private readonly Engine engine;
    private PushLogLevel logLevel = PushLogLevel.Warn;
    private bool requiresConsent;
    private bool consentGiven;
    private string? appId;
    private Action<PushNotification>? received;
    private Action<PushOpenedResult>? opened;
    private PushPermissionState permission = new(PushPermissionStatus.NotDetermined);
    private PushSubscriptionState subscription = new(null, false);
    private PushEmailSubscriptionState email = new(null, null);
    private int idsGiven;

    internal PushClient(Engine engine)
    {
        this.engine = engine;
    }

    public bool IsInitialized { get; private set; }

    public PushDisplayOption InFocusDisplaying { get; set; } = PushDisplayOption.InAppAlert;

    public event Action<PushPermissionChanges>? PermissionObserver;

    public event Action<PushSubscriptionChanges>? SubscriptionObserver;

    public event Action<PushEmailSubscriptionChanges>? EmailSubscriptionObserver;

    /// <summary>This client has no on-screen alerts, so the visual level only decides nothing.</summary>
    public void SetLogLevel(PushLogLevel log, PushLogLevel visual)
    {
        logLevel = log;
        Trace("log level " + log + ", visual level " + visual);
    }

    public void SetRequiresUserPrivacyConsent(bool required) => requiresConsent = required;

    /// <summary>With consent required, registration waits until it is given.</summary>
    public void UserDidProvideConsent(bool given)
    {
        consentGiven = given;
        if (given && IsInitialized && subscription.UserId is null) Register();
    }

    public PushClient StartInit(string applicationId)
    {
        appId = applicationId;
        return this;
    }

    public PushClient HandleNotificationReceived(Action<PushNotification> handler)
    {
        received = handler;
        return this;
    }

    public PushClient HandleNotificationOpened(Action<PushOpenedResult> handler)
    {
        opened = handler;
        return this;
    }

    public void EndInit()
    {
        if (IsInitialized) return;
        if (!Guid.TryParseExact(appId, "D", out _))
        {
            engine.Log.Error("push: \"" + appId + "\" is not an application id; not registered");
            return;
        }
        IsInitialized = true;
        Trace("initialised for application " + appId);
        if (!requiresConsent || consentGiven) Register();
    }

    public PushState GetPermissionSubscriptionState() => new(permission, subscription);

    /// <summary>A notification arrives while the game runs; the received handler gets it in the next frame.</summary>
    public void Deliver(PushNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!IsInitialized) return;
        Trace("notification received: " + notification.Payload.Body);
        engine.ServiceCallbacks.Post(() => received?.Invoke(notification));
    }

    /// <summary>The player opens a notification; the opened handler gets it in the next frame.</summary>
    public void Open(PushOpenedResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!IsInitialized) return;
        Trace("notification opened: " + result.Notification.Payload.Body);
        engine.ServiceCallbacks.Post(() => opened?.Invoke(result));
    }

    public void SetPermission(PushPermissionStatus status)
    {
        var change = new PushPermissionChanges(permission, new PushPermissionState(status));
        permission = change.To;
        engine.ServiceCallbacks.Post(() => PermissionObserver?.Invoke(change));
    }

    public void SetEmail(string emailAddress)
    {
        ArgumentNullException.ThrowIfNull(emailAddress);
        var change = new PushEmailSubscriptionChanges(email, new PushEmailSubscriptionState(NewUserId(), emailAddress));
        email = change.To;
        engine.ServiceCallbacks.Post(() => EmailSubscriptionObserver?.Invoke(change));
    }

    private void Register()
    {
        SetPermission(PushPermissionStatus.Authorized);
        var change = new PushSubscriptionChanges(subscription, new PushSubscriptionState(NewUserId(), true));
        subscription = change.To;
        Trace("registered as " + subscription.UserId);
        engine.ServiceCallbacks.Post(() => SubscriptionObserver?.Invoke(change));
    }

    /// <summary>Derived from the seed, so a seeded run logs the same ids each time.</summary>
    private string NewUserId()
    {
        var bytes = new byte[16];
        new Random(unchecked(engine.Options.Seed * 31 + ++idsGiven)).NextBytes(bytes);
        return new Guid(bytes).ToString("D", CultureInfo.InvariantCulture);
    }

    private void Trace(string line)
    {
        if (logLevel >= PushLogLevel.Verbose) engine.Log.Info("push: " + line);
    }
}
