using System.Globalization;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Detail;

/// <summary>
/// A live-game row: name, tables, players waiting and the sign-up toggle. <see cref="sendToServer"/>
/// is the row's choice state: 1 not chosen, 3 chosen for sign-up, 2 already on the list.
/// </summary>
public partial class LiveGamesToggle : Behaviour
{
    public const string RowTag = "LiveGames";

    public static readonly Color CheckBoxBlack = new(0, 0, 0, 255);
    public static readonly Color CheckBoxGreen = new(46, 184, 92, 255);
    public static readonly Color CheckBoxBlue = new(52, 120, 246, 255);

    public Text? gameName { get; set; }
    public Text? gamecountText { get; set; }
    public Text? waitingListStatusText { get; set; }
    public Image? checkBox { get; set; }
    public GameObject? toggle { get; set; }
    public int sendToServer { get; set; } = 1;
    /// <summary>The coloured chip before the name: red while tables run the game, grey otherwise; none on the header.</summary>
    public Image? chip { get; set; }
    public Image? background { get; set; }

    public static readonly Color ChipRed = new(214, 69, 65, 255);
    public static readonly Color ChipGrey = new(110, 118, 128, 255);
    public static readonly Color HeaderText = new(154, 166, 178, 255);

    public void SetUp(bool active, int toggleOn, string gamename, string devName, int gamecount, int waitlistcount)
    {
        if (gameName != null) gameName.Content = gamename ?? "";
        if (gamecountText != null)
            gamecountText.Content = gamecount == -1 ? "Tables" : gamecount.ToString(CultureInfo.CurrentCulture);
        if (waitingListStatusText != null)
            waitingListStatusText.Content = waitlistcount == -2 ? StringValues.WaitingListWaiting : waitlistcount.ToString(CultureInfo.CurrentCulture);
        sendToServer = 1;
        bool header = gamecount == -1;
        if (chip != null)
        {
            chip.GameObject.SetActive(!header);
            chip.Color = gamecount > 0 ? ChipRed : ChipGrey;
        }
        if (header)
            foreach (var label in new[] { gameName, gamecountText, waitingListStatusText })
                if (label != null) { label.Color = HeaderText; label.Bold = true; }
        if (background != null && header) background.Color = new Color(0, 0, 0, 0);
        if (toggle == null) return;
        toggle.Name = devName + "toggle";
        toggle.SetActive(active);
        var t = toggle.GetComponent<Toggle>();
        if (toggleOn == 1)
        {
            t?.SetIsOnWithoutNotify(true);
            if (t != null) t.Interactable = false;
            if (checkBox != null) checkBox.Color = CheckBoxGreen;
        }
        else
        {
            t?.SetIsOnWithoutNotify(false);
            if (t != null) t.Interactable = true;
            if (checkBox != null) checkBox.Color = CheckBoxBlack;
        }
    }
}
