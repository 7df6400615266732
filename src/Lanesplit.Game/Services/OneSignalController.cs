/*
 * Starts the push service for the game and turns what it reports into log lines; nothing here acts
 * on a notification. OnCreated claims the static instance, OnFirstRun configures and starts the
 * service and then attaches three observers, and OnDestroyed detaches them. The notification
 * handlers are static and reach the log through Write, while the observers are instance methods
 * that use their own Log. The claim has to come first, because the other lifecycle methods compare
 * themselves with instance to decide whether they do anything.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>Registers with the push service at start; notifications and permission or subscription changes are only logged.</summary>
public sealed class OneSignalController : Component
{
    public static OneSignalController? instance;

    /// <summary>
    /// OnFirstRun reads this once and hands it to the service ahead of StartInit, so a value set
    /// after that does not reach the service from here.
    /// </summary>
    public static bool requiresUserPrivacyConsent = ClassWide.Starting(false, static () => requiresUserPrivacyConsent = false);

    private const string Prefix = "skarvel ------------- ";

    private const string HandlerPrefix = "skarvel -------------:";

    /// <summary>The push service's application id of this game; a game setting.</summary>
    public string OneSignalAndroidID => Engine.Settings.PushAppId;

    protected override void OnCreated()
    {
        // A copy that loses the claim returns before it is marked to survive scene loads; the
        // lambda empties the field when the claim is released.
        if (!ClaimSingleInstance(ref instance, static () => instance = null)) return;
        Owner.KeepAcrossSceneLoads();
    }

    /// <summary>A copy that lost the single-instance claim is still here until the end of its frame; it starts nothing.</summary>
    protected override void OnFirstRun()
    {
        if (instance != this) return;
        Log.Info(Prefix + "start init one signal ");
        var push = Engine.Push;
        push.SetLogLevel(PushLogLevel.Verbose, PushLogLevel.None);
        push.SetRequiresUserPrivacyConsent(requiresUserPrivacyConsent);
        // Both notification handlers are chained in before EndInit, so they are in place when the
        // start-up call completes.
        push.StartInit(OneSignalAndroidID)
            .HandleNotificationReceived(HandleNotificationReceived)
            .HandleNotificationOpened(HandleNotificationOpened)
            .EndInit();
        push.InFocusDisplaying = PushDisplayOption.Notification;
        // Each observer added here is removed by the matching line in OnDestroyed. Add or drop
        // them in pairs, or the service keeps a reference to a destroyed component.
        push.PermissionObserver += OneSignal_permissionObserver;
        push.SubscriptionObserver += OneSignal_subscriptionObserver;
        push.EmailSubscriptionObserver += OneSignal_emailSubscriptionObserver;
        Log.Info(Prefix + "end init one signal ---- PushState = " + push.GetPermissionSubscriptionState());
    }

    protected override void OnDestroyed()
    {
        // A copy that lost the claim never subscribed in OnFirstRun, so it has nothing to detach.
        if (instance != this) return;
        var push = Engine.Push;
        push.PermissionObserver -= OneSignal_permissionObserver;
        push.SubscriptionObserver -= OneSignal_subscriptionObserver;
        push.EmailSubscriptionObserver -= OneSignal_emailSubscriptionObserver;
    }

    public static void HandleNotificationReceived(PushNotification notification)
    {
        var payload = notification.Payload;
        Write(HandlerPrefix + "HandleNotificationReceived: " + payload.Body);
        Write(Prefix + "displayType: " + notification.DisplayType);
        WriteAdditionalData("HandleNotificationReceived", payload);
    }

    public static void HandleNotificationOpened(PushOpenedResult result)
    {
        var payload = result.Notification.Payload;
        Write(HandlerPrefix + "HandleNotificationOpened: " + payload.Body);
        Write(Prefix + "+ message = " + payload.Body);
        WriteAdditionalData("HandleNotificationOpened", payload);
    }

    public void OneSignal_permissionObserver(PushPermissionChanges stateChanges)
    {
        Log.Info(Prefix + "PERMISSION stateChanges.from.status: " + stateChanges.From.Status);
        Log.Info(Prefix + "PERMISSION stateChanges.to.status: " + stateChanges.To.Status);
    }

    public void OneSignal_subscriptionObserver(PushSubscriptionChanges stateChanges)
    {
        Log.Info(Prefix + "SUBSCRIPTION stateChanges: " + stateChanges);
        Log.Info(Prefix + "SUBSCRIPTION stateChanges.to.userId: " + stateChanges.To.UserId);
        Log.Info(Prefix + "SUBSCRIPTION stateChanges.to.subscribed: " + (stateChanges.To.Subscribed ? "True" : "False"));
    }

    public void OneSignal_emailSubscriptionObserver(PushEmailSubscriptionChanges stateChanges)
    {
        Log.Info(Prefix + "EMAIL stateChanges.from.status: " + stateChanges.From.EmailUserId + ", " + stateChanges.From.EmailAddress);
        Log.Info(Prefix + "EMAIL stateChanges.to.status: " + stateChanges.To.EmailUserId + ", " + stateChanges.To.EmailAddress);
    }

    private static void WriteAdditionalData(string handler, PushPayload payload)
    {
        // Only null counts as no data: an empty but present value still takes this branch and is
        // written as JSON after the message body.
        if (payload.AdditionalData is { } data)
        {
            Write(Prefix + "[" + handler + "] message " + payload.Body + ", additionalData: " + JsonWriter.WriteValue(data));
            return;
        }
        Write(Prefix + "[" + handler + "] Additional Data == null");
    }

    /// <summary>The handlers are class-wide; they log through the live instance.</summary>
    private static void Write(string line)
    {
        // With no live instance the line is dropped, so a notification arriving after this
        // component is gone does not fail here.
        if (instance is { IsAlive: true } live) live.Log.Info(line);
    }
}
