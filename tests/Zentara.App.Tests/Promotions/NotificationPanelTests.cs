/*
 * Follows the notification panel through one long run: first opening, subscribing, closing,
 * opening again and opening after a topic's stored name has changed. Each step is checked in three
 * places, the stored preferences, the button colours and the analytics lines in the app's log. The
 * preferences and the log are never reset in between, so each expected count includes the events
 * of the steps before it.
 */
using Zentara.App.Promotions;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Promotions;

public sealed class NotificationPanelTests
{
    /// <summary>
    /// Counts over the whole log since the start, so expectations only grow. The text before the
    /// event name keeps `Notifications_Subscribe` from matching the `Notifications_UnSubscribe`
    /// lines.
    /// </summary>
    static int Count(ListHarness app, string line) => app.Log.Count(l => l.Contains(line));

    [Fact]
    public void Openings_subscriptions_and_a_renamed_topic_are_stored_coloured_and_reported()
    {
        using var server = new ScriptedHttpServer();
        using var app = ListHarness.Start(server.BaseUrl);
        var panel = Helper.Panel("NotificationPanel")!.GetComponent<NotificationPanel>()!;
        app.Frames(2);

        // A new installation: every topic starts unsubscribed, red, with its name stored.
        panel.OpenNotificationPanel();
        app.Frames(1);
        Assert.True(Helper.IsPanelOn(Helper.Panel("NotificationPanel")));
        Assert.Equal(3, Count(app, "Analytics event Notifications_UnSubscribe"));
        Assert.Equal(1, Count(app, "Analytics event Notifications_Open"));
        for (int n = 0; n < 3; n++)
        {
            Assert.Equal(NotificationPanel.Red, panel.ColorOf("ButtonUnsubscribed" + n));
            Assert.Equal(NotificationPanel.Gray, panel.ColorOf("ButtonSubscribed" + n));
            // The default of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, app.Prefs.GetInt(PlayerData.BUTTON_SUBSCRIBED + n, -1));
        }
        // Names are stored with underscores but shown with spaces, so `Cash_Games` appears as
        // `Cash Games`.
        Assert.Equal(["Tournaments", "Cash_Games", "Waiting_List"],
            new[] { PlayerData.Notifiers0, PlayerData.Notifiers1, PlayerData.Notifiers2 }.Select(k => app.Prefs.GetString(k)));
        Assert.Equal("Cash Games", app.Host.Scene.Find("TextTopic1")!.GetComponent<Text>()!.Content);
        Assert.Equal(StringValues.Select_Notifications, app.Host.Scene.Find("SelectNotificationsText")!.GetComponent<Text>()!.Content);

        // Subscribing by the button: stored, green, reported; a fourth topic does not exist.
        app.Host.Injector.TapObject(app.Host.Scene.Find("ButtonSubscribed0")!);
        app.Frames(3);
        // Topic 2 counts and topic 3 is ignored: with the tap on topic 0 that makes two reports,
        // and nothing is stored under index 3.
        panel.Subscribe(2);
        panel.Subscribe(3);
        Assert.Equal(1, app.Prefs.GetInt(PlayerData.BUTTON_SUBSCRIBED + "0"));
        Assert.Equal(NotificationPanel.Green, panel.ColorOf("ButtonSubscribed0"));
        Assert.Equal(NotificationPanel.Gray, panel.ColorOf("ButtonUnsubscribed0"));
        Assert.Equal(2, Count(app, "Analytics event Notifications_Subscribe"));
        Assert.Equal(-1, app.Prefs.GetInt(PlayerData.BUTTON_SUBSCRIBED + "3", -1));

        // A second opening with the same names reports only the opening.
        panel.CloseNotificationPanel();
        app.Frames(1);
        Assert.False(Helper.IsPanelOn(Helper.Panel("NotificationPanel")));
        panel.OpenNotificationPanel();
        Assert.Equal(3, Count(app, "Analytics event Notifications_UnSubscribe"));
        Assert.Equal(2, Count(app, "Analytics event Notifications_Open"));

        // A topic renamed by a new version is unsubscribed at the next opening; the others keep their state.
        app.Prefs.SetString(PlayerData.Notifiers2, "Waiting_Lists");
        panel.OpenNotificationPanel();
        Assert.Equal(4, Count(app, "Analytics event Notifications_UnSubscribe"));
        Assert.Equal(0, app.Prefs.GetInt(PlayerData.BUTTON_SUBSCRIBED + "2"));
        Assert.Equal(1, app.Prefs.GetInt(PlayerData.BUTTON_SUBSCRIBED + "0"));
        Assert.Equal(NotificationPanel.Green, panel.ColorOf("ButtonSubscribed0"));
        Assert.Equal("Waiting_List", app.Prefs.GetString(PlayerData.Notifiers2));
    }
}
