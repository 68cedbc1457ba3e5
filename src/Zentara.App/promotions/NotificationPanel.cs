/*
 * Keeps a subscribed flag and a last seen name for three notice topics in PlayerData.Store, and
 * mirrors the flag in the colours of a pair of buttons per topic. Opening reloads the topic names,
 * resets a topic whose name differs from the stored one, then stores the names and repaints from
 * the flags. Subscribe and Unsubscribe write the flag, save at once and repaint their pair.
 * Buttons are found by name plus an index from 0 to 2, and a missing one is skipped without an
 * error.
 */
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Promotions;

/// <summary>
/// The panel where the player chooses the kinds of notices to receive (tournaments, cash games,
/// waiting list). The choices stay on the device ("ButtonSubscribed"n) and are reported as
/// analytics events; a topic whose name changed since the last opening starts unsubscribed.
/// </summary>
public sealed class NotificationPanel : PopUpObject
{
    public static readonly Color Green = new(46, 160, 67);
    public static readonly Color Gray = new(110, 118, 129);
    public static readonly Color Red = new(214, 64, 69);

    public string[] topics = new string[3];
    public Text? selectNotificationsText;

    private static string[] CurrentTopics() => [StringValues.Notifiers0, StringValues.Notifiers1, StringValues.Notifiers2];
    /// <summary>
    /// Store keys in the order of CurrentTopics: index n must mean the same topic in both arrays
    /// and in the button names.
    /// </summary>
    private static readonly string[] StoredNames = [PlayerData.Notifiers0, PlayerData.Notifiers1, PlayerData.Notifiers2];

    protected override void Start()
    {
        base.Start();
        topics = CurrentTopics();
        selectNotificationsText = Scene?.Find("SelectNotificationsText")?.GetComponent<Text>();
        for (int n = 0; n < 3; n++)
        {
            Paint("ButtonSubscribed" + n, Gray);
            Paint("ButtonUnsubscribed" + n, Gray);
        }
    }

    public void OpenNotificationPanel()
    {
        // Unsubscribe reports topics[n], so the new names must be in place before the loop runs.
        topics = CurrentTopics();
        var store = PlayerData.Store;
        for (int n = 0; n < 3; n++)
        {
            if (store.GetString(StoredNames[n], "") != topics[n])
            {
                Paint("ButtonUnsubscribed" + n, Red);
                Unsubscribe(n);
            }
        }
        // Stored only after the comparison above; writing them earlier would make a renamed topic
        // look unchanged and carry the old choice over to the new name.
        for (int n = 0; n < 3; n++) store.SetString(StoredNames[n], topics[n]);
        store.Save();
        for (int n = 0; n < 3; n++)
        {
            if (Scene?.Find("TextTopic" + n)?.GetComponent<Text>() is { } label) label.Content = topics[n].Replace('_', ' ');
            int state = store.GetInt(PlayerData.BUTTON_SUBSCRIBED + n);
            // 1 is subscribed and 0 is unsubscribed; with any other value neither branch runs and
            // the pair keeps its colours, for example the gray from Start.
            if (state == 1) { Paint("ButtonSubscribed" + n, Green); Paint("ButtonUnsubscribed" + n, Gray); }
            if (state == 0) { Paint("ButtonUnsubscribed" + n, Red); Paint("ButtonSubscribed" + n, Gray); }
        }
        selectNotificationsText ??= Scene?.Find("SelectNotificationsText")?.GetComponent<Text>();
        if (selectNotificationsText != null) selectNotificationsText.Content = StringValues.Select_Notifications;
        Open();
        Analytics.Report("Notifications_Open", "Notifications_Open", "Notifications_Open");
    }

    public void CloseNotificationPanel() => Done();

    public override void CloseAction()
    {
        base.CloseAction();
        Helper.TurnOffCanvasGroup(GameObject);
    }

    public void Subscribe(int num)
    {
        // An index outside 0 to 2 is ignored: nothing is reported, stored or painted.
        if (num is < 0 or >= 3) return;
        Analytics.Report("Notifications_Subscribe", topics[num], topics[num]);
        PlayerData.Store.SetInt(PlayerData.BUTTON_SUBSCRIBED + num, 1);
        PlayerData.Store.Save();
        Paint("ButtonSubscribed" + num, Green);
        Paint("ButtonUnsubscribed" + num, Gray);
    }

    public void Unsubscribe(int num)
    {
        if (num is < 0 or >= 3) return;
        Analytics.Report("Notifications_UnSubscribe", topics[num], topics[num]);
        PlayerData.Store.SetInt(PlayerData.BUTTON_SUBSCRIBED + num, 0);
        PlayerData.Store.Save();
        Paint("ButtonSubscribed" + num, Gray);
        Paint("ButtonUnsubscribed" + num, Red);
    }

    /// <summary>The colour a topic's button shows now.</summary>
    public Color ColorOf(string button) => Scene?.Find(button)?.GetComponent<Image>()?.Color ?? Color.Clear;

    private void Paint(string button, Color color)
    {
        if (Scene?.Find(button)?.GetComponent<Image>() is { } image) image.Color = color;
    }
}
