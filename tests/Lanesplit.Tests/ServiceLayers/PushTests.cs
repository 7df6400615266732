/*
 * Follows the push hooks by the lines they write to the engine log. A typical test runs two frames
 * so that start-up and registration finish, notes how many push lines exist, triggers an event on
 * Engine.Push, runs one more frame to let the callbacks log, and compares the new lines. Two
 * further tests cover a duplicate component and a start that waits for privacy consent.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.ServiceLayers;

/// <summary>The push hooks: registration at start and the log lines of every callback.</summary>
public sealed class PushTests
{
    /// <summary>
    /// Ends in a space, which the lines with a colon after the dashes lack; PushLines therefore
    /// filters on the part before it to catch both forms.
    /// </summary>
    private const string P = "skarvel ------------- ";

    private static List<string> PushLines(ServicesFixture f) =>
        f.Engine.Log.Recent.Where(l => l.StartsWith("skarvel -------------", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Start_up_logs_its_lines_in_order_and_the_registration_comes_back_through_the_observers()
    {
        using var f = new ServicesFixture();
        f.Host.Frames(2);

        var lines = PushLines(f);
        // The id is read back from the service, so the log lines are checked to carry the same
        // one.
        var state = f.Engine.Push.GetPermissionSubscriptionState();
        var userId = state.Subscription.UserId;
        Assert.NotNull(userId);
        // The whole list is compared, so an extra line or a changed order fails too. The end line
        // already shows the subscribed state, and the observers' from and to lines come after it.
        Assert.Equal(
        [
            P + "start init one signal ",
            P + "end init one signal ---- PushState = { permission = Authorized, subscription = { userId = " + userId + ", subscribed = True } }",
            P + "PERMISSION stateChanges.from.status: NotDetermined",
            P + "PERMISSION stateChanges.to.status: Authorized",
            P + "SUBSCRIPTION stateChanges: { from = { userId = null, subscribed = False }, to = { userId = " + userId + ", subscribed = True } }",
            P + "SUBSCRIPTION stateChanges.to.userId: " + userId,
            P + "SUBSCRIPTION stateChanges.to.subscribed: True",
        ], lines);
        Assert.True(f.Logged("push: initialised for application " + f.Engine.Settings.PushAppId));
        Assert.Equal(PushDisplayOption.Notification, f.Engine.Push.InFocusDisplaying);
        Assert.Empty(f.UnexpectedProblems());
    }

    [Fact]
    public void Notifications_received_and_opened_are_logged_with_or_without_their_additional_data()
    {
        using var f = new ServicesFixture();
        f.Host.Frames(2);
        // Start-up has already logged push lines; the count is the index from which the slice
        // below holds just the new ones.
        var before = PushLines(f).Count;
        // The first payload has null data and must log the "== null" line; the second's dictionary
        // is written as JSON, with 20 as a bare number.
        var plain = new PushNotification(PushDisplayType.Notification, new PushPayload("Ride again", null));
        var withData = new PushNotification(PushDisplayType.InAppAlert,
            new PushPayload("Free coins", new Dictionary<string, object?> { ["coins"] = 20L, ["from"] = "maker" }));

        f.Engine.Push.Deliver(plain);
        f.Engine.Push.Deliver(withData);
        f.Host.RunFrame();

        Assert.Equal(
        [
            "skarvel -------------:HandleNotificationReceived: Ride again",
            P + "displayType: Notification",
            P + "[HandleNotificationReceived] Additional Data == null",
            "skarvel -------------:HandleNotificationReceived: Free coins",
            P + "displayType: InAppAlert",
            P + "[HandleNotificationReceived] message Free coins, additionalData: {\"coins\":20,\"from\":\"maker\"}",
        ], PushLines(f)[before..]);
    }

    [Fact]
    public void A_notification_opened_by_a_tap_or_by_one_of_its_buttons_logs_the_same_lines()
    {
        using var f = new ServicesFixture();
        f.Host.Frames(2);
        var notification = new PushNotification(PushDisplayType.Notification, new PushPayload("Ride again", null));

        var start = PushLines(f).Count;
        f.Engine.Push.Open(new PushOpenedResult(notification, PushActionType.Opened, null));
        f.Host.RunFrame();
        var tapped = PushLines(f)[start..];
        f.Engine.Push.Open(new PushOpenedResult(notification, PushActionType.ActionTaken, "play"));
        f.Host.RunFrame();
        // Skips the start-up lines and the tap's lines: with 7 and 3 of them the slice begins at
        // index 10.
        var pressed = PushLines(f)[(start + tapped.Count)..];

        Assert.Equal(
        [
            "skarvel -------------:HandleNotificationOpened: Ride again",
            P + "+ message = Ride again",
            P + "[HandleNotificationOpened] Additional Data == null",
        ], tapped);
        // The action type and the button id "play" leave no trace in these lines.
        Assert.Equal(tapped, pressed);
    }

    [Fact]
    public void An_e_mail_subscription_change_logs_both_states()
    {
        using var f = new ServicesFixture();
        f.Host.Frames(2);
        var before = PushLines(f).Count;

        f.Engine.Push.SetEmail("rider@example.com");
        f.Host.RunFrame();

        var lines = PushLines(f)[before..];
        Assert.Equal(2, lines.Count);
        // Before an address is set, nothing stands on either side of the comma.
        Assert.Equal(P + "EMAIL stateChanges.from.status: , ", lines[0]);
        // The start and end are pinned; the status text between them may vary without failing the
        // test.
        Assert.StartsWith(P + "EMAIL stateChanges.to.status: ", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(", rider@example.com", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_of_the_component_removes_itself_and_nothing_is_initialised_twice()
    {
        using var f = new ServicesFixture();
        f.Host.Frames(2);
        // Taken before the copy is added, so the later Same check would notice the copy replacing
        // it.
        var first = OneSignalController.instance;

        var copy = f.Engine.CreateObject("OneSignalController").AddComponent<OneSignalController>();
        f.Host.Frames(2);

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, OneSignalController.instance);
        // A copy that got as far as initialising, or a second set of observers, would raise these
        // counts to 2.
        Assert.Equal(1, f.LogCount("start init one signal"));
        Assert.Equal(1, f.LogCount("SUBSCRIPTION stateChanges.to.subscribed"));
    }

    [Fact]
    public void With_privacy_consent_required_the_device_registers_only_once_consent_is_given()
    {
        using var f = new ServicesFixture();
        // Set before the first frame because registration happens in the two frames that follow.
        OneSignalController.requiresUserPrivacyConsent = true;
        f.Host.Frames(2);
        Assert.False(f.Engine.Push.GetPermissionSubscriptionState().Subscription.Subscribed);
        Assert.Equal(0, f.LogCount("SUBSCRIPTION"));

        // Consent starts the registration, and its observer line needs one frame to reach the log.
        f.Engine.Push.UserDidProvideConsent(true);
        f.Host.RunFrame();

        Assert.True(f.Engine.Push.GetPermissionSubscriptionState().Subscription.Subscribed);
        Assert.Equal(1, f.LogCount("SUBSCRIPTION stateChanges.to.subscribed: True"));
    }
}
