/*
 * Lays out a hidden card of topic rows and wires it to the NotificationPanel on the pop-up's root.
 * That component is added first because the button handlers hold on to it. Each handler passes its
 * row's number to Subscribe or Unsubscribe.
 */
using Zentara.App.Promotions;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;
using static Zentara.App.Scene.PopupsLook;

namespace Zentara.App.Scene;

/// <summary>
/// The notification pop-up "NotificationPanel": the heading "SelectNotificationsText" and, per
/// topic n, its name "TextTopic"n with the buttons "ButtonSubscribed"n and "ButtonUnsubscribed"n.
/// </summary>
public static class NotificationPanelBuilder
{
    public static NotificationPanel Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, "NotificationPanel");
        var panel = root.AddComponent<NotificationPanel>();
        var card = CardBox(scene, root, "NotificationCard", 430, 900, 1000);
        Glyph(scene, card, "NotificationIcon", "♪", 395, 40, 110, Quiet, Gold);
        Label(scene, card, "SelectNotificationsText", "", 40, 170, 820, 70, 46, bold: true);
        for (int n = 0; n < 3; n++)
        {
            // Each handler needs its own copy: a lambda captures the loop variable itself, so
            // every button would otherwise pass 3.
            int topic = n;
            // Rows start at 290, 460 and 630; the last buttons end at 630 + 66 + 84 = 780, above
            // Close at 850.
            float y = 290 + n * 170;
            Label(scene, card, "TextTopic" + n, "", 60, y, 780, 60, 42, align: TextAnchor.MiddleLeft);
            Button(scene, card, "ButtonSubscribed" + n, "On", 60, y + 66, 370, 84, () => panel.Subscribe(topic), primary: false, size: 38);
            Button(scene, card, "ButtonUnsubscribed" + n, "Off", 470, y + 66, 370, 84, () => panel.Unsubscribe(topic), primary: false, size: 38);
        }
        Button(scene, card, "NotificationCloseButton", "Close", 245, 850, 410, 100, panel.CloseNotificationPanel, primary: false);
        return panel;
    }
}
