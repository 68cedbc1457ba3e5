/*
 * Posts the search screen's criteria and the stored search location to the service, and lists the
 * games it returns with ages that keep counting. Open shows the panel and calls Fetch, which
 * remembers the criteria in asked; the answer goes to Populate, which rebuilds the rows. While the
 * panel is open, Update fetches again once the criteria differ from asked, and refreshes the ages
 * about once a second. Fetch and the closing of an open panel both advance visit, so an answer
 * that belongs to an earlier number is dropped. rows, agesAtAnswer and rowObjects are matched by
 * index and must be rebuilt together.
 */
using System.Globalization;
using Zentara.App.Detail;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Finder;

/// <summary>
/// Games near me: every game running now in the rooms within the search distance, one row per
/// game and room, for the game and stakes of the search screen's choosers, shortest estimated
/// wait first (the services sort it); a tap on a row opens the room.
/// </summary>
public sealed class GamesNearMe : Behaviour
{
    public static GamesNearMe? Instance => Platform.SceneInstance<GamesNearMe>.Current;

    public const float RowHeight = 230;
    /// <summary>Figures older than this are greyed and marked.</summary>
    public const int StaleSeconds = 300;

    public CanvasGroup? Panel;
    public GameObject? Content;
    public Text? FilterText;
    public Text? EmptyText;
    public Text? GameButtonText;
    public Text? StakesButtonText;

    /// <summary>The rows shown, in order (a test reads them).</summary>
    public IReadOnlyList<ReturnObject> Rows => rows;
    readonly List<ReturnObject> rows = [];
    /// <summary>
    /// One object per entry of rows, in the same order, but empty when there is no Content to build
    /// them in; ShowAges therefore counts on this list and not on rows.
    /// </summary>
    readonly List<GameObject> rowObjects = [];
    // Each row's age when the answer came (from the services' two stamps) and when that was on the
    // monotonic clock: ages go on from there, whatever the device's wall clock or time zone does.
    readonly List<double?> agesAtAnswer = [];
    /// <summary>
    /// Monotonic time at which Populate last ran; the age of a row is its age at the answer plus
    /// the time passed since this.
    /// </summary>
    long answeredMs;
    long lastAgeShownMs;
    (string Game, string Min, string Max, int Miles) asked;
    bool open;
    /// <summary>
    /// Number of the newest request. A callback compares the number it was sent with against this
    /// one to tell whether its answer is still wanted.
    /// </summary>
    int visit;
    IDisposable? closeRegistration;

    /// <summary>Answers sent and not yet back (a test waits on it).</summary>
    internal int RequestsInFlight { get; private set; }

    protected override void Awake()
    {
        Platform.SceneInstance<GamesNearMe>.Set(this);
        // Lets the navigator close this panel as part of closing everything. The registration is
        // disposed in OnDestroy, so that the navigator does not keep calling a destroyed screen.
        closeRegistration = Navigator.Of(Scene)?.OnCloseAll(CloseStep.SearchList, Close);
    }

    protected override void OnDestroy()
    {
        closeRegistration?.Dispose();
    }

    public bool IsOpen => open;

    public void Open()
    {
        open = true;
        Helper.OpenPanel(Panel);
        Zentara.App.Promotions.Analytics.ReportScreen("GamesNearMe", nameof(GamesNearMe));
        // Fetches even when a request from an earlier visit is still out; that one's answer no
        // longer matches visit and is ignored.
        Fetch();
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        // An answer still on its way now finds a newer number, so it neither fills the rows nor
        // shows an error over another screen.
        visit++;
        Helper.ClosePanel(Panel);
    }

    /// <summary>The search screen's game chooser, for live games.</summary>
    public void ChooseGame()
    {
        // Only the chooser is opened here. The choice comes back through Criteria, which Update
        // compares with asked.
        if (clsCasinoList.Instance is not { } list) return;
        list.SearchLiveGamesBool = true;
        list.OpenChooseGame();
    }

    public void ChooseStakes()
    {
        if (clsCasinoList.Instance is not { } list) return;
        list.SearchLiveGamesBool = true;
        list.OpenChooseLimits();
    }

    /// <summary>
    /// Without a search screen, game and stakes fall back to "*". The tuple compares by value, so
    /// Update can detect a change in any one of the four parts.
    /// </summary>
    static (string Game, string Min, string Max, int Miles) Criteria()
    {
        var list = clsCasinoList.Instance;
        return (list?.Game ?? "*", list?.Min ?? "*", list?.Max ?? "*", clsCasinoList.SearchDistance());
    }

    protected override void Update()
    {
        // A choice made in a chooser while this screen is open asks again.
        if (open && RequestsInFlight == 0 && Criteria() != asked) Fetch();
        // Between fetches only the age labels and colours change, so the rows are updated in place
        // and not rebuilt.
        if (open && rowObjects.Count > 0 && Platform.PlatformTimer.NowMs() - lastAgeShownMs >= 1000) ShowAges();
    }

    /// <summary>Seconds since the room reported row <paramref name="n"/>'s figures; null when the answer did not say.</summary>
    public double? AgeSeconds(int n)
        => agesAtAnswer[n] is { } age ? age + (Platform.PlatformTimer.NowMs() - answeredMs) / 1000.0 : null;

    /// <summary>"updated 40 s ago", "updated 3 min ago", "updated 2 h ago".</summary>
    public static string AgeText(double seconds) => seconds switch
    {
        < 60 => "updated " + ((int)Math.Max(0, seconds)).ToString(CultureInfo.InvariantCulture) + " s ago",
        < 3600 => "updated " + ((int)(seconds / 60)).ToString(CultureInfo.InvariantCulture) + " min ago",
        _ => "updated " + ((int)(seconds / 3600)).ToString(CultureInfo.InvariantCulture) + " h ago",
    };

    /// <summary>
    /// Both stamps come from the same answer, so the device's clock plays no part: reported at
    /// 12:00:00 and server time 12:00:40 give 40. A report stamped later than the server time
    /// counts as 0, and a missing or unreadable stamp gives null.
    /// </summary>
    static double? AgeAtAnswer(ReturnObject r)
    {
        // A stamp without an offset is read as UTC and one with an offset is converted to it, so
        // the two can be subtracted.
        const DateTimeStyles utc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        return DateTime.TryParse(r.reportedat, CultureInfo.InvariantCulture, utc, out var reported)
            && DateTime.TryParse(r.servertime, CultureInfo.InvariantCulture, utc, out var server)
            ? Math.Max(0, (server - reported).TotalSeconds) : null;
    }

    void ShowAges()
    {
        // Set here and not in Update, so the call from Populate also restarts the one-second
        // interval.
        lastAgeShownMs = Platform.PlatformTimer.NowMs();
        for (int i = 0; i < rowObjects.Count; i++)
        {
            var card = rowObjects[i].FindChild("Card");
            var ageText = card?.FindChild("Age")?.GetComponent<Text>();
            if (ageText == null) continue;
            double? age = AgeSeconds(i);
            // A null age compares as false, so a row of unknown age keeps its normal colours and
            // an empty age text. A row that was 40 s old at the answer and has been shown for 265
            // s is at 305, past the limit, and reads "updated 5 min ago · old figures".
            bool stale = age > StaleSeconds;
            ageText.Content = age is { } a ? AgeText(a) + (stale ? " · old figures" : "") : "";
            ageText.Color = stale ? Palette.Warning : Palette.TextMuted;
            // Old figures are greyed: nothing shows them as fresh.
            foreach (var name in new[] { "Wait", "Counts" })
                if (card?.FindChild(name)?.GetComponent<Text>() is { } t)
                    t.Color = stale ? Palette.TextMuted : name == "Wait" ? Palette.Accent : Palette.TextSecondary;
        }
    }

    void Fetch()
    {
        // Recorded before sending, and kept when the request fails; otherwise Update would see a
        // difference and send again on the next frame.
        asked = Criteria();
        ShowFilter();
        int mine = ++visit;
        var prams = new List<KeyValuePair<string, string>>
        {
            new("lat", GPS.GetLatitude().ToString(CultureInfo.InvariantCulture)),
            new("lon", GPS.GetLongitude().ToString(CultureInfo.InvariantCulture)),
            new("mile", asked.Miles.ToString(CultureInfo.InvariantCulture)),
            new("desc", asked.Game),
            new("min", asked.Min),
            new("max", asked.Max),
        };
        // A count and not a flag, because reopening the panel can put a second request beside an
        // older one. Update holds back its own fetch until the count is 0, so choices made
        // meanwhile lead to one further request.
        RequestsInFlight++;
        new ClsAsyncRestCall().AWSURLRestCall(prams, ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.GetGamesNearby, HttpMethod.Post,
            list =>
            {
                // Counted down before the visit check: a dropped answer must be counted too, or
                // Update would never fetch again.
                RequestsInFlight--;
                if (mine == visit) Populate(list);
            },
            message =>
            {
                RequestsInFlight--;
                if (mine != visit) return;
                // Clears the earlier rows, which may belong to other criteria, before the error is
                // shown.
                Populate([]);
                Helper.WebCallError(message);
            }, false);
    }

    void ShowFilter()
    {
        string game = asked.Game is "*" or "" ? "All games" : asked.Game;
        // Min alone decides whether stakes are named; a Min of "1" with a Max of "2" reads "1-2".
        string stakes = asked.Min is "*" or "" ? "All stakes" : asked.Min + "-" + asked.Max;
        string miles = asked.Miles >= 10000 ? "at any distance" : "within " + asked.Miles.ToString(CultureInfo.InvariantCulture) + " miles";
        if (FilterText != null) FilterText.Content = "Shortest wait first, " + miles;
        if (GameButtonText != null) GameButtonText.Content = game;
        if (StakesButtonText != null) StakesButtonText.Content = stakes;
    }

    /// <summary>"≈ 25 min", "≈ 1 h 10 min"; "no estimate" when the services give none.</summary>
    public static string WaitText(int? minutes) => minutes switch
    {
        null => "no estimate",
        < 60 => "≈ " + minutes.Value.ToString(CultureInfo.InvariantCulture) + " min",
        _ => "≈ " + (minutes.Value / 60).ToString(CultureInfo.InvariantCulture) + " h"
            + (minutes.Value % 60 == 0 ? "" : " " + (minutes.Value % 60).ToString(CultureInfo.InvariantCulture) + " min"),
    };

    static string Plural(int n, string one) => n.ToString(CultureInfo.InvariantCulture) + " " + one + (n == 1 ? "" : "s");

    public void Populate(List<ReturnObject>? list)
    {
        rows.Clear();
        // Entries without a casinoID are dropped before the ages are computed, which keeps the
        // indexes of all three lists aligned.
        rows.AddRange((list ?? []).Where(r => r != null && !string.IsNullOrEmpty(r.casinoID)));
        foreach (var old in rowObjects) Scene?.Destroy(old);
        rowObjects.Clear();
        agesAtAnswer.Clear();
        agesAtAnswer.AddRange(rows.Select(AgeAtAnswer));
        answeredMs = Platform.PlatformTimer.NowMs();
        if (EmptyText != null) EmptyText.GameObject.SetActive(rows.Count == 0);
        if (Content == null) return;
        for (int i = 0; i < rows.Count; i++) rowObjects.Add(MakeRow(i, rows[i]));
        // Fills the age labels, which MakeRow leaves empty, without waiting for the next update.
        ShowAges();
    }

    /// <summary>
    /// ShowAges finds "Card", "Age", "Wait" and "Counts" by these names and skips what it does not
    /// find, so a rename here would silently stop the ageing.
    /// </summary>
    GameObject MakeRow(int n, ReturnObject r)
    {
        var row = Scene!.CreateObject("GameNearMe" + n, Content!);
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var card = Scene.CreateObject("Card", row);
        card.Rect.Stretch(0, 8, 0, 8);
        var image = card.AddComponent<Image>();
        image.Color = Palette.Surface;
        image.CornerRadius = Palette.RadiusSmall;
        var button = card.AddComponent<Button>();
        button.TargetGraphic = image;
        var item = r;
        button.OnClick.AddListener(() => OpenRoom(item));
        // Gives 1020; the right-hand labels start at 660 and are 324 wide, ending at 984, which
        // leaves the same 36 margin as on the left.
        float width = 1080 - 2 * 30;
        Label(card, "RoomName", r.shortName ?? "", 36, 22, width - 380, 64, Palette.FontBody, Palette.TextPrimary, TextAnchor.MiddleLeft, true);
        Label(card, "GameName", (r.gamename ?? "") + " · " + r.distance.ToString("0.#", CultureInfo.InvariantCulture) + " mi",
            36, 96, width - 380, 56, Palette.FontSmall, Palette.TextSecondary, TextAnchor.MiddleLeft, false);
        Label(card, "Wait", WaitText(r.estimatedwait), width - 360, 22, 324, 64, Palette.FontBody, Palette.Accent, TextAnchor.MiddleRight, true);
        Label(card, "Counts", Plural(r.gamecount, "table") + " · " + r.waitlistcount.ToString(CultureInfo.InvariantCulture) + " waiting",
            width - 360, 96, 324, 56, Palette.FontSmall, Palette.TextSecondary, TextAnchor.MiddleRight, false);
        Label(card, "Age", "", 36, 150, width - 72, 50, Palette.FontSmall, Palette.TextMuted, TextAnchor.MiddleLeft, false);
        return row;
    }

    static void Label(GameObject parent, string name, string content, float x, float y, float w, float h, float size, Color color,
        TextAnchor anchor, bool bold)
    {
        var go = parent.Scene!.CreateObject(name, parent);
        go.Rect.SetTopLeft(x, y, w, h);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = anchor;
        text.Bold = bold;
        // Keeps the text from catching the tap meant for the card's button.
        text.RaycastTarget = false;
    }

    /// <summary>The room of a row on the detail screen.</summary>
    public void OpenRoom(ReturnObject r)
    {
        var detail = clsCasinoDetail.Instance;
        if (detail == null) return;
        AppLog.Log("games near me: room " + r.casinoID);
        var item = new CasinoListItem(r.shortName, r.casinoID, r.managementID,
            r.distance.ToString("0.##", CultureInfo.InvariantCulture), false, 0, r.lat, r.lng, "");
        detail.PopulateCasinoDetail(r.lat, r.lng, 1, item, SearchGameType.None);
    }
}
