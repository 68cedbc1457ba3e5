/*
 * Builds the search distance pop-up: an overlay whose root carries DistancePanel, and on it a card
 * with the choices and a Close button. A tap passes the button's index to DistancePanel.Choose, so
 * ButtonNames and Labels must keep the same order and length.
 */
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Scene.PopupsLook;

namespace Zentara.App.Scene;

/// <summary>The search-radius pop-up "DistancePanel": a card of five distance buttons.</summary>
public static class DistancePanelBuilder
{
    public static GameObject Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, "DistancePanel");
        var panel = root.AddComponent<DistancePanel>();
        var card = CardBox(scene, root, "DistanceCard", 420, 900, 1120);
        Glyph(scene, card, "DistanceIcon", "◎", 395, 40, 110, Quiet, Gold);
        Label(scene, card, "DistanceTitle", "Search distance", 40, 170, 820, 70, 54, bold: true);
        var info = Label(scene, card, "TextInforDist", "How far are you willing to travel for a game?", 60, 245, 780, 110, 36, color: TextMuted);
        info.Wrap = true;
        for (var i = 0; i < DistancePanel.ButtonNames.Length; i++)
        {
            // The handler needs its own copy: a captured i would be shared by all the buttons and
            // hold the final count by the time one is tapped.
            var index = i;
            // A step of 124 leaves 20 between buttons 104 high; the fifth ends at 380 + 496 + 104
            // = 980, just above Close at 1000.
            var button = Button(scene, card, DistancePanel.ButtonNames[i], DistancePanel.Labels[i], 80, 380 + i * 124, 740, 104,
                () => panel.Choose(index), primary: false);
            var image = button.GetComponent<Image>()!;
            image.Color = DistancePanel.OtherColor;
            var label = button.GetComponentInChildren<Text>(true)!;
            label.Color = Card;
        }
        Button(scene, card, "DistanceExitButton", "Close", 245, 1000, 410, 96, panel.Exit, primary: false);
        return root;
    }
}
