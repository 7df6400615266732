namespace Lanesplit.Platform;

public enum PushLogLevel
{
    None,
    Fatal,
    Error,
    Warn,
    Info,
    Debug,
    Verbose,
}

/// <summary>How a notification that arrives while the game is in front is shown.</summary>
public enum PushDisplayOption
{
    None,
    InAppAlert,
    Notification,
}

public enum PushDisplayType
{
    None,
    InAppAlert,
    Notification,
}

public enum PushPermissionStatus
{
    NotDetermined,
    Denied,
    Authorized,
}

public sealed record PushPayload(string Body, IReadOnlyDictionary<string, object?>? AdditionalData);

public sealed record PushNotification(PushDisplayType DisplayType, PushPayload Payload);

public enum PushActionType
{
    Opened,
    ActionTaken,
}

/// <summary>A notification the player opened: by a tap, or by one of its buttons (its action id).</summary>
public sealed record PushOpenedResult(PushNotification Notification, PushActionType Action, string? ActionId);

public sealed record PushPermissionState(PushPermissionStatus Status);

public sealed record PushPermissionChanges(PushPermissionState From, PushPermissionState To);

public sealed record PushSubscriptionState(string? UserId, bool Subscribed)
{
    public override string ToString() => "{ userId = " + (UserId ?? "null") + ", subscribed = " + (Subscribed ? "True" : "False") + " }";
}

public sealed record PushSubscriptionChanges(PushSubscriptionState From, PushSubscriptionState To)
{
    public override string ToString() => "{ from = " + From + ", to = " + To + " }";
}

public sealed record PushEmailSubscriptionState(string? EmailUserId, string? EmailAddress);

public sealed record PushEmailSubscriptionChanges(PushEmailSubscriptionState From, PushEmailSubscriptionState To);

/// <summary>The permission and the push subscription as they stand.</summary>
public sealed record PushState(PushPermissionState Permission, PushSubscriptionState Subscription)
{
    public override string ToString() => "{ permission = " + Permission.Status + ", subscription = " + Subscription + " }";
}
