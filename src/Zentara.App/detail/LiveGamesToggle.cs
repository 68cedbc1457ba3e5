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

    public const int NotChosen = 1, OnTheList = 2, Chosen = 3;

    /// <summary>The detail screen whose room the row belongs to (it keeps the one-time warnings).</summary>
    public clsCasinoDetail? Owner { get; set; }

    /// <summary>The row's toggle: choose or un-choose the game for the next sign-up.</summary>
    public void SignUpForWaitingList()
    {
        var t = toggle?.GetComponent<Toggle>();
        if (sendToServer == OnTheList) { t?.SetIsOnWithoutNotify(true); return; }
        if (sendToServer == NotChosen)
        {
            if (checkBox != null) checkBox.Color = CheckBoxBlue;
            sendToServer = Chosen;
            t?.SetIsOnWithoutNotify(true);
            AppLog.Log(" my name is " + gameName?.Content + " dev name " + GameObject.Name + " sendToServer " + sendToServer);
            (Owner ?? clsCasinoDetail.Instance)?.WarnOnce(this);
        }
        else
        {
            if (checkBox != null) checkBox.Color = CheckBoxBlack;
            sendToServer = NotChosen;
            t?.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>Marks the row as on the list: green, ticked and locked.</summary>
    public void Turn_On_SignUplist()
    {
        AppLog.Log("Turn_On_SignUplist " + GameObject.Name + "toggle");
        if (toggle == null) return;
        var t = toggle.GetComponent<Toggle>();
        t?.SetIsOnWithoutNotify(true);
        if (t != null) t.Interactable = false;
        if (checkBox != null) checkBox.Color = CheckBoxGreen;
        sendToServer = OnTheList;
        if (lockedMark != null) lockedMark.GameObject.SetActive(true);
        AppLog.Log("ready sendToServer " + sendToServer);
    }

    /// <summary>A join that did not go through: the row can be chosen again.</summary>
    public void GiveBack()
    {
        var t = toggle?.GetComponent<Toggle>();
        t?.SetIsOnWithoutNotify(false);
        if (t != null) t.Interactable = true;
        if (checkBox != null) checkBox.Color = CheckBoxBlack;
        if (lockedMark != null) lockedMark.GameObject.SetActive(false);
        sendToServer = NotChosen;
    }

    /// <summary>"On list", shown on a locked row.</summary>
    public Text? lockedMark { get; set; }
    /// <summary>
    /// The chip before the name: the casino chip the big blind is paid with (white $1, red $5,
    /// green $25, black $100, purple $500, orange $1,000) while tables run the game, grey when
    /// none does; none on the header.
    /// </summary>
    public Image? chip { get; set; }
    public Image? background { get; set; }

    public static readonly Color ChipRed = new(214, 69, 65, 255);
    public static readonly Color ChipGrey = new(110, 118, 128, 255);
    static readonly Color ChipSpots = new(244, 241, 234, 255);

    /// <summary>Face and edge spots of the chip for a game of this big blind.</summary>
    public static (Color Face, Color Spots) StakeChip(int bigBlind) => bigBlind switch
    {
        < 5 => (new Color(236, 234, 228, 255), new Color(52, 110, 200, 255)),
        < 25 => (ChipRed, ChipSpots),
        < 100 => (new Color(46, 150, 84, 255), ChipSpots),
        < 500 => (new Color(28, 30, 34, 255), ChipSpots),
        < 1000 => (new Color(124, 70, 170, 255), ChipSpots),
        _ => (new Color(236, 140, 40, 255), new Color(28, 30, 34, 255)),
    };

    /// <summary>The big blind of a row key (game code + small blind + "-" + big blind), or 0.</summary>
    public static int BigBlindOf(string? rowKey)
    {
        if (string.IsNullOrEmpty(rowKey)) return 0;
        int dash = rowKey.LastIndexOf('-');
        return dash >= 0 && int.TryParse(rowKey.AsSpan(dash + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var max) ? max : 0;
    }
    public static readonly Color HeaderText = new(154, 166, 178, 255);

    public void SetUp(bool active, int toggleOn, string gamename, string devName, int gamecount, int waitlistcount)
    {
        if (gameName != null) gameName.Content = gamename ?? "";
        if (gamecountText != null)
            gamecountText.Content = gamecount == -1 ? "Tables" : gamecount.ToString(CultureInfo.CurrentCulture);
        if (waitingListStatusText != null)
            waitingListStatusText.Content = waitlistcount == -2 ? StringValues.WaitingListWaiting : waitlistcount.ToString(CultureInfo.CurrentCulture);
        sendToServer = 1;
        if (lockedMark != null) lockedMark.GameObject.SetActive(false);
        bool header = gamecount == -1;
        if (chip != null)
        {
            chip.GameObject.SetActive(!header);
            var (face, spots) = gamecount > 0 ? StakeChip(BigBlindOf(devName)) : (ChipGrey, ChipSpots);
            chip.Color = face;
            chip.OutlineColor = spots;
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
