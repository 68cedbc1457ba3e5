/*
 * Drives the screen of one card room from opening to closing. PopulateCasinoDetail resets the
 * state and requests the room's record; PopulateCasinoDetails hands the first usable record to
 * PopulateCasinoDetailText, which fills header, links and sections and then requests daily
 * tournaments and clocks. Those answers are tied to roomVisit, which both opening and closing
 * raise, so a late one cannot write into another room. Awake has to run first, because the other
 * methods work on the elements it looks up and step over those it did not find. Whether a section
 * is open is kept in the player's preferences, which SetUp applies and ToggleAccordian flips.
 */
using System.Globalization;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Detail;

/// <summary>
/// The detail screen of one card room: header, picture, contact and social links, the five
/// sections that open and close in place, and the buttons of the remote sign-up and the clocks.
/// </summary>
public sealed partial class clsCasinoDetail : Behaviour
{
    /// <summary>
    /// The reference is held by SceneInstance, not by a field here. Awake and Start set it, and
    /// OnDestroy clears it only while it still points at this object, so a discarded duplicate does
    /// not wipe out the live screen.
    /// </summary>
    public static clsCasinoDetail? Instance { get => SceneInstance<clsCasinoDetail>.Current; private set => SceneInstance<clsCasinoDetail>.Set(value); }

    /// <summary>The scene this screen lives in (screens are always in one).</summary>
    Engine.Scene World => Scene ?? throw new InvalidOperationException("screen outside a scene");

    // Section names: the object names of the sections' Expand objects and their preference keys.
    public const string WaitingList = "ExpandWaitingList";
    /// <summary>
    /// SetUp and ToggleAccordian read and write the saved open state under these strings, so
    /// renaming one loses the player's stored choice for that section.
    /// </summary>
    public const string Promotions = "ExpandPromotions";
    public const string TournamentInfo = "ExpandTournamentInfo";
    public const string DailyTournaments = "ExpandDailyTournaments";
    public const string RoomDescription = "ExpandRoomDescription";

    /// <summary>Row height of the clock list.</summary>
    public const int listCellSize = 145;

    /// <summary>
    /// Taken from the list item on opening and empty when there is none. The detail, clock and
    /// registration-link requests send this value, while the daily-tournament request sends the ID
    /// in the record.
    /// </summary>
    public string CasinoID { get; set; } = "";
    /// <summary>
    /// Set to "x" on each opening, the same value PopulateDailyTournamentsText falls back on for a
    /// record without a management ID. The card form and the daily-tournament request use the
    /// record's own ID, not this property.
    /// </summary>
    public string ManagementID { get; set; } = "";
    /// <summary>
    /// Copied from the record; it decides in PopulateCasinoDetailText and again in
    /// PopulateCasinoTournament whether the player's-card button may show.
    /// </summary>
    public bool EnableWaitListRegistration { get; set; }
    /// <summary>
    /// Copied from the record; while it is false GetTournRegistrationLinks sends no request.
    /// </summary>
    public bool EnableTournRegistration { get; set; }
    public string RegistrationUrl { get; set; } = "";
    /// <summary>
    /// The answer last shown, stored after its record has been laid out; null again once the screen
    /// closes.
    /// </summary>
    public List<ReturnObject>? detailsRet { get; set; }
    public List<ReturnObject>? returnedClockData { get; set; }
    public List<PlayerData.PlayerCard> playerCardsList { get; set; } = [];
    public string casinoNameAddress { get; set; } = "";
    /// <summary>
    /// Running sum that SetUp changes section by section and adds to the panel's height for an open
    /// one, so it has to start at zero for each room.
    /// </summary>
    public float scrollPadding { get; set; }
    /// <summary>
    /// While this is false ToggleAccordian ignores taps; Start and each opening set it to false.
    /// </summary>
    public bool isToggleAccordianReady { get; set; }
    /// <summary>
    /// The list item the room was opened from, kept because MapAddress takes the coordinates from
    /// it.
    /// </summary>
    public CasinoListItem? mCasinoList { get; set; }

    // Elements, found by name when the screen wakes.
    CanvasGroup? casinoDetail;
    GameObject? casinoDetailPanel;
    GameObject? expandableScrollview;
    Text? casinoInfoText;
    // The header bar's title: the room's name while it is open.
    Text? casinoDetailTitle;
    Text? headofPlayerClubCard;
    Image? casinoImage;
    /// <summary>
    /// Its sprite is the placeholder that is copied into casinoImage before a room's picture loads
    /// and again on closing.
    /// </summary>
    Image? casinoImageBack;
    GameObject? phoneImage, webImage, emailImage;
    Button? phoneButton, webButton, emailButton;
    GameObject? socialMediaLinksPanel;
    GameObject? twitterButton, facebookButton, instagramButton;
    GameObject? playersCardButton;
    GameObject? waitingListButton;
    GameObject? registerButtonTurnament;
    GameObject? clockButton;
    Text? roomDescriptionText, promotionsText, tournamentInfoText, dailyTournamentsText;
    Text? listWaitingScale;
    /// <summary>
    /// Keyed by the section constants. A section whose object was not found has no entry, and then
    /// SetUp and ToggleAccordian do nothing for it.
    /// </summary>
    readonly Dictionary<string, ToggleExpandShrink> sections = new(StringComparer.Ordinal);
    Toggle? toggleDetailsFav;
    GameObject? containerWaitingList;
    GameObject? panelLoadingWaitingList;

    /// <summary>
    /// The picture load under way. It is stopped before another one starts and on closing, so that
    /// a slow picture does not end up in the next room.
    /// </summary>
    Job? pictureJob;

    /// <summary>The player's-card form (casino ID, management ID, name and address), opened by the card button.</summary>
    public static Action<string, string, string>? OpenPlayersCardLogin { get => Hooks.OpenPlayersCardLogin; set => Hooks.OpenPlayersCardLogin = value; }

    // The parts of other screens the detail reaches when they exist; set per app scope.
    sealed class DetailHooks
    {
        public Action<string, string, string>? OpenPlayersCardLogin;
    }

    static DetailHooks Hooks => Platform.AppScope.Current.State<DetailHooks>();

    // Every room visit gets its own number; an answer that comes back for an earlier visit is dropped.
    int roomVisit;

    /// <summary>
    /// A second screen in the same live scene destroys its own object and returns before it takes
    /// over Instance, registers a close step or looks up elements. An Instance left from a
    /// different or destroyed scene does not block this one.
    /// </summary>
    protected override void Awake()
    {
        // A screen of a scene that has gone (a host torn down) does not count.
        if (Instance != null && Instance != this && Instance.Scene == Scene && !Instance.IsDestroyed && !Instance.GameObject.IsDestroyed)
        {
            World.Destroy(GameObject);
            return;
        }
        Instance = this;
        navigator = Navigator.Of(Scene);
        // Registers CloseCasinoDetail as this screen's step when the navigator closes everything.
        // The returned handle is kept so that OnDestroy can withdraw it; otherwise the navigator
        // would go on calling a destroyed screen.
        closeRegistration = navigator?.OnCloseAll(CloseStep.CasinoDetail, CloseCasinoDetail);
        FindElements();
    }

    Navigator? navigator;
    IDisposable? closeRegistration;

    /// <summary>The casino IDs of the player's favourites (given by the list).</summary>
    public Func<IReadOnlyCollection<string>> FavList { get; set; } = () => [];

    /// <summary>The favourite star was switched (casino ID, now a favourite); the list keeps the favourites.</summary>
    public Action<string, bool>? FavoriteToggled { get; set; }

    protected override void Start()
    {
        Instance = this;
        isToggleAccordianReady = false;
        watingListGames = [];
        returnsLivePlayersGames = [];
        playerCardsList = [];
        waitingListButton?.SetActive(false);
        LinkClockScreen();
    }

    /// <summary>
    /// Remembered so that CloseClock is removed from the very object it was added to, even if the
    /// current clock screen has changed since.
    /// </summary>
    Clock.clsCasinoClock? linkedClock;

    /// <summary>The clock page asks for this room's clocks and tells this screen when it closes.</summary>
    void LinkClockScreen()
    {
        var clock = Clock.clsCasinoClock.Instance;
        // Linking the same clock screen again would subscribe CloseClock twice, so that case
        // returns early, as does a clock screen that does not exist.
        if (clock == null || ReferenceEquals(clock, linkedClock)) return;
        if (linkedClock != null) linkedClock.ClockClosed -= CloseClock;
        linkedClock = clock;
        // A function and not a copy of the IDs: the clock page gets those of the room that is open
        // when it asks.
        clock.Room = () => (CasinoID, ManagementID);
        clock.ClockClosed += CloseClock;
    }

    protected override void OnDestroy()
    {
        // Another screen may have taken over Instance by now, and its reference must stay.
        if (Instance == this) Instance = null;
        closeRegistration?.Dispose();
        if (linkedClock != null) linkedClock.ClockClosed -= CloseClock;
        lastCall?.Delete();
        phoneButton?.OnClick.RemoveAllListeners();
        webButton?.OnClick.RemoveAllListeners();
        emailButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>
    /// Elements are looked up by object name, so an object renamed in the scene leaves its field
    /// null, and that piece of the screen goes quiet without an error.
    /// </summary>
    void FindElements()
    {
        casinoDetail = Find("CasinoDetail")?.GetComponent<CanvasGroup>();
        casinoDetailPanel = Find("CasinoDetailPanel");
        expandableScrollview = Find("Expandable Scrollview");
        casinoInfoText = Find("CasinoInfoText")?.GetComponent<Text>();
        casinoDetailTitle = Find("CasinoDetailTitle")?.GetComponent<Text>();
        headofPlayerClubCard = Find("headofPlayerClubCard")?.GetComponent<Text>();
        casinoImage = Find("CasinoImage")?.GetComponent<Image>();
        casinoImageBack = Find("CasinoImageBack")?.GetComponent<Image>();
        phoneImage = Find("PhoneImage");
        webImage = Find("WebImage");
        emailImage = Find("EmailImage");
        // The three contact buttons sit on the image objects themselves, so switching an image
        // object off takes its button away too.
        phoneButton = phoneImage?.GetComponent<Button>();
        webButton = webImage?.GetComponent<Button>();
        emailButton = emailImage?.GetComponent<Button>();
        socialMediaLinksPanel = Find("SocialMediaLinksPanel");
        twitterButton = Find("TwitterButton");
        facebookButton = Find("FacebookButton");
        instagramButton = Find("InstagramButton");
        playersCardButton = Find("PlayersCardButton");
        waitingListButton = Find("WaitingListButton");
        registerButtonTurnament = Find("RegisterButtonTurnament");
        clockButton = Find("ClockButton");
        roomDescriptionText = Find("ListItemRoomDescriptionText")?.GetComponent<Text>();
        promotionsText = Find("ListItemPromotionsText")?.GetComponent<Text>();
        tournamentInfoText = Find("ListItemTournamentInfoText")?.GetComponent<Text>();
        dailyTournamentsText = Find("ListItemDailyTournamentsText")?.GetComponent<Text>();
        listWaitingScale = Find("ListWaitingScale")?.GetComponent<Text>();
        AddSection(WaitingList, "ListItemCurrentWaitingListToggle");
        AddSection(Promotions, "ListItemPromotionsToggle");
        AddSection(TournamentInfo, "ListItemTournamentInfoToggle");
        AddSection(DailyTournaments, "ListItemDailyTournamentToggle");
        AddSection(RoomDescription, "ListItemRoomDescriptionToggle");
        toggleDetailsFav = Find("ToggleDetailsFav")?.GetComponent<Toggle>();
        containerWaitingList = Find("containerWaitingList");
        panelLoadingWaitingList = Find("PanelLoadingWaitingList");
    }

    /// <summary>
    /// The first name is the key and preference name, the second the scene object that carries the
    /// ToggleExpandShrink. If the object or the component is missing, nothing is added.
    /// </summary>
    void AddSection(string name, string objectName)
    {
        var section = Find(objectName)?.GetComponent<ToggleExpandShrink>();
        if (section != null) sections[name] = section;
    }

    GameObject? Find(string name) => World.Find(name);

    /// <summary>The completion runs only while the room it was asked for is still the one open.</summary>
    AWSCallCompleteCallback ForThisRoom(Action<List<ReturnObject>> completion, string what)
    {
        // Copied into a local because the returned function must compare the number at request
        // time with the current one. A request made in visit 3 finds roomVisit at 4 after the
        // screen closes, and its answer is dropped.
        int visit = roomVisit;
        return list =>
        {
            if (visit != roomVisit) { AppLog.Log(what + ": answer for a room no longer open dropped"); return; }
            completion(list);
        };
    }

    /// <summary>A failure of a request for a room the player has left is not shown either.</summary>
    ErrorCallback ErrorForThisRoom(string what)
    {
        // Captured when the request is made, as in ForThisRoom, so this has to be called after
        // roomVisit was raised for the new room.
        int visit = roomVisit;
        return message =>
        {
            if (visit != roomVisit) { AppLog.Log(what + ": failure for a room no longer open dropped"); return; }
            Helper.WebCallError(message);
        };
    }

    // The newest call object; only it is kept, and its results are dropped when the screen goes.
    ClsAsyncRestCall? lastCall;

    ClsAsyncRestCall NewCall() => lastCall = new ClsAsyncRestCall();

    /// <summary>
    /// Builds the request's field map; if a key is given twice, the later value replaces the
    /// earlier one.
    /// </summary>
    static Dictionary<string, string> Params(params (string Key, string Value)[] pairs)
    {
        var map = new Dictionary<string, string>(pairs.Length);
        foreach (var (k, v) in pairs) map[k] = v;
        return map;
    }

    // ---- Opening a room ----

    public void PopulateCasinoDetail(double Lat, double Lon, int live, CasinoListItem casinoItem, SearchGameType searchGameType)
    {
        // Comes before anything of the new room is stored. CloseCasinoDetail is registered as a
        // close step, and run later it would empty the title and lists set below and raise
        // roomVisit past the number the new request holds.
        Helper.CloseAllScreens();
        // Raised here as well as on closing, so that answers for a previous room are dropped even
        // if that room was never closed. The callbacks below are built after this line and
        // therefore carry the new number.
        roomVisit++;
        CasinoID = casinoItem?.CasinoID ?? "";
        ManagementID = "x";
        AppLog.Log("PopulateCasinoDetail CasinoID " + CasinoID);
        Zentara.App.Promotions.Analytics.ReportScreen("CasinoDetail", nameof(clsCasinoDetail));
        Zentara.App.Promotions.Analytics.Report("CasinoClicked", "CasinoID", CasinoID);
        if (navigator != null) navigator.CanGoBack = false;

        watingListGames.Clear();
        returnsLivePlayersGames.Clear();
        ResetSignUp();
        isToggleAccordianReady = false;
        SetButtonText(playersCardButton, StringValues.LinkCard);
        mCasinoList = casinoItem;
        scrollPadding = 0;
        // The list's name stands in the header until the record arrives and
        // PopulateCasinoDetailText puts its short name there.
        if (casinoDetailTitle != null) casinoDetailTitle.Content = casinoItem?.Name ?? "";

        // SetUp and ToggleAccordian change this height by adding to it, so each room has to start
        // from a fixed value or the heights of earlier rooms would pile up.
        SetHeight(expandableScrollview, 512);
        if (listWaitingScale != null) listWaitingScale.FontSize = 30;
        // AddListener adds to what is already there. Without this a tap could still open the
        // previous room's number, page or mail address.
        phoneButton?.OnClick.RemoveAllListeners();
        webButton?.OnClick.RemoveAllListeners();
        emailButton?.OnClick.RemoveAllListeners();
        if (casinoDetailPanel != null) casinoDetailPanel.Rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        ScrollToTop();

        Helper.OpenPanel(casinoDetail);
        Appearance.ThemeBase.ColorizeScene();
        navigator?.Show(Screens.CasinoDetail);

        // Taken away at the end of PopulateCasinoDetailText, or by DetailFailed when the request
        // fails.
        Helper.ShowLoading(true, "");

        NewCall().AWSURLRestCall(
            Params(("mgmtid", "x"), ("casinoid", CasinoID)),
            ZentaraLiveAPI.GCloudURL, false, ZentaraLiveAPI.GetCasinoDetailbyID!, HttpMethod.Post,
            ForThisRoom(PopulateCasinoDetails, "detail"), DetailFailed(), false);
        // Refused offline: neither callback will come to take the loading indicator away.
        if (!OffLineSensor.wifiIs) Helper.CallRefusedOffline();
    }

    /// <summary>A failed detail request: the error pop-up, and the loading indicator goes so the player can leave.</summary>
    ErrorCallback DetailFailed()
    {
        var shown = ErrorForThisRoom("detail");
        // A second copy of the number beside the one inside shown: the first guards the error
        // pop-up, this one the loading indicator.
        int visit = roomVisit;
        return message =>
        {
            // The indicator is shared, so a failure from an earlier visit must not hide the one a
            // newer room is showing.
            if (visit == roomVisit) Helper.ShowLoading(false, "");
            shown(message);
        };
    }

    void ScrollToTop()
    {
        // Looks for the scroll area above the expandable view first and above the detail panel
        // second; if neither has one, the position stays as it is.
        var scroll = expandableScrollview?.GetComponentInParent<ScrollRect>() ?? casinoDetailPanel?.GetComponentInParent<ScrollRect>();
        // A normalized position of 1 is the top of the content, 0 the bottom.
        if (scroll != null) scroll.VerticalNormalizedPosition = 1;
    }

    // ---- Detail answer ----

    public void PopulateCasinoDetails(List<ReturnObject>? list)
    {
        SetButtonText(playersCardButton, StringValues.LinkCard);
        if (list == null)
        {
            AppLog.Log("casinoDetailList null");
            return;
        }
        panelLoadingWaitingList?.SetActive(true);
        if (list.Count == 0) return;
        // Null entries are skipped and the first real record fills the screen; further records are
        // not displayed but stay in the list kept below.
        var record = list.FirstOrDefault(r => r != null);
        if (record == null) return;
        try
        {
            // An exception from one field is logged and goes no further, so whatever was filled in
            // before it stays on the screen.
            PopulateCasinoDetailText(record);
        }
        catch (Exception ex)
        {
            AppLog.Exception("PopulateCasinoDetailText", ex);
        }
        // Reached after a failed fill too, because the exception was caught above.
        detailsRet = list;
    }

    /// <summary>
    /// Brings contact, social and sign-up controls to the hidden state. It runs before a record is
    /// laid out, so a room without a phone number does not inherit the last room's phone icon, and
    /// again on closing. The card button's listeners are not touched here.
    /// </summary>
    void HideInfoItems()
    {
        phoneImage?.SetActive(false);
        webImage?.SetActive(false);
        emailImage?.SetActive(false);
        registerButtonTurnament?.SetActive(false);
        socialMediaLinksPanel?.SetActive(false);
        playersCardButton?.SetActive(false);
        waitingListButton?.SetActive(false);
        twitterButton?.SetActive(false);
        facebookButton?.SetActive(false);
        instagramButton?.SetActive(false);
        phoneButton?.OnClick.RemoveAllListeners();
        webButton?.OnClick.RemoveAllListeners();
        emailButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>
    /// The dialler address of a room's number: "tel:" and the number with only what a telephone
    /// address may hold (digits, "+" and the visual separators). Rooms write their numbers as
    /// "(702) 555-0118"; "tel://" followed by that is no address the opener accepts.
    /// </summary>
    public static string PhoneAddress(string number)
        => "tel:" + new string((number ?? "").Where(c => char.IsAsciiDigit(c) || c is '+' or '-' or '.' or '(' or ')').ToArray());

    /// <summary>Links leave the app only through the platform's safe opener (http, https, tel, mailto).</summary>
    static void OpenUrl(string url) => AppPlatform.UrlOpener.Open(url);

    public void PopulateCasinoDetailText(ReturnObject record)
    {
        // The two flags are set before the rest because the button steps below, and later
        // PopulateCasinoTournament and GetTournRegistrationLinks, read them.
        EnableTournRegistration = record.enableTournRegistration;
        EnableWaitListRegistration = record.enableWaitListRegistration;

        // The placeholder goes in first, so a record without a picture, or one shown while
        // offline, does not keep the image of another room.
        if (casinoImageBack?.Sprite != null && casinoImage != null) casinoImage.Sprite = casinoImageBack.Sprite;
        HideInfoItems();

        if (!string.IsNullOrEmpty(record.medURL) && OffLineSensor.Status() && casinoImage != null)
        {
            // Stops a load still running before a new one starts, since both would write to the
            // same image.
            if (pictureJob != null) StopJob(pictureJob);
            pictureJob = StartJob(Helper.MakeImage(casinoImage, record.medURL, CasinoID));
        }

        // With name "Ace", city "Reno", state "NV" and zip "89501", both texts start with "Ace" on
        // a line of its own; info then has "Reno, NV 89501" and nameAddress "Reno NV 89501". A
        // manager would add a line to info alone.
        var (info, nameAddress) = BuildNameAndAddress(record.shortName, record.manager, record.physical_address,
            record.city, record.state, record.zipcode);
        if (casinoInfoText != null) casinoInfoText.Content = info;
        if (casinoDetailTitle != null) casinoDetailTitle.Content = record.shortName ?? "";
        casinoNameAddress = nameAddress;
        // Without a short name this heading keeps its present text, whereas the title above
        // becomes empty.
        if (!string.IsNullOrEmpty(record.shortName) && headofPlayerClubCard != null) headofPlayerClubCard.Content = record.shortName;

        if (!string.IsNullOrEmpty(record.contact_number))
        {
            phoneImage?.SetActive(true);
            string number = record.contact_number;
            // The local string belongs to this record, so the tap does not depend on later changes
            // to it. "(702) 555-0118" opens as "tel:(702)555-0118": the space is dropped, brackets
            // and hyphen stay. HideInfoItems has emptied the listeners, so one tap opens one
            // address.
            phoneButton?.OnClick.AddListener(() => OpenUrl(PhoneAddress(number)));
        }
        if (!string.IsNullOrEmpty(record.web_address))
        {
            webImage?.SetActive(true);
            string web = record.web_address;
            webButton?.OnClick.AddListener(() => OpenUrl(web));
        }
        if (!string.IsNullOrEmpty(record.email))
        {
            emailImage?.SetActive(true);
            string mail = record.email;
            emailButton?.OnClick.AddListener(() => OpenUrl("mailto:" + mail));
        }

        SocialLink(twitterButton, record.twitter);
        SocialLink(facebookButton, record.facebook);
        SocialLink(instagramButton, record.instagram);

        if (!EnableWaitListRegistration) registerButtonTurnament?.SetActive(false);
        // The panel is switched on even when the record has no social address; the buttons inside
        // it depend on their own addresses.
        socialMediaLinksPanel?.SetActive(true);

        if (PlayerData.UserLoggin)
        {
            // Without the player's-card form in this build the button would lead nowhere.
            playersCardButton?.SetActive(EnableWaitListRegistration && OpenPlayersCardLogin != null);
            var cardButton = playersCardButton?.GetComponent<Button>();
            if (cardButton != null)
            {
                // HideInfoItems hides this button but does not clear its listeners, so the handler
                // of the previous record has to be removed here.
                cardButton.OnClick.RemoveAllListeners();
                // Locals hold this record's values for the handler, with null turned into an empty
                // string; changing the properties afterwards does not alter what the form
                // receives.
                string casinoID = record.casinoID ?? "", managementID = record.managementID ?? "", nameAndAddress = casinoNameAddress;
                cardButton.OnClick.AddListener(() => OpenPlayersCardLogin?.Invoke(casinoID, managementID, nameAndAddress));
            }
            SetButtonText(waitingListButton, StringValues.WaitingListSignUpButton);
        }
        else
        {
            playersCardButton?.SetActive(false);
            waitingListButton?.SetActive(false);
        }

        TopCasinos.Instance?.AddToDatabase(CasinoID, record.shortName ?? "", record.physical_address ?? "");

        if (PlayerData.UserLoggin) DoesPlayerAlreadyHaveACard(CasinoID);

        // The text sections set their content first and call SetUp second, because SetUp measures
        // that content. The daily section is merely requested here and set up when its answer
        // comes.
        PopulateRoomDescriptionText(record);
        PopulatePromotionsText(record);
        PopulateTournamentInfoText(record);
        PopulateCurrentWaitingListText(record);
        PopulateDailyTournamentsText(record);

        // Sent after the record is laid out; until this answer arrives the clock button stays as
        // it was.
        NewCall().AWSURLRestCall(
            Params(("casinoid", CasinoID), ("mgmtid", ManagementID)),
            ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.GetClocksByCasinoID!, HttpMethod.Post,
            ForThisRoom(SetPopulateCasinoClocksData, "clocks"), ErrorForThisRoom("clocks"), true);

        // The player can use the screen from here on, without waiting for the clocks or the daily
        // tournaments.
        Helper.ShowLoading(false, "");
        Appearance.ThemeBase.ColorizeScene();
    }

    /// <summary>
    /// Switches a button on when there is an address and never off; hiding it for a room without
    /// one is the work of HideInfoItems, which therefore has to run first.
    /// </summary>
    void SocialLink(GameObject? button, string? address)
    {
        if (string.IsNullOrEmpty(address) || button == null) return;
        socialMediaLinksPanel?.SetActive(true);
        button.SetActive(true);
        var b = button.GetComponent<Button>();
        if (b == null) return;
        b.OnClick.RemoveAllListeners();
        string url = address;
        b.OnClick.AddListener(() => OpenUrl(url));
    }

    static void SetButtonText(GameObject? button, string text)
    {
        // Inactive children are searched too, because labels are also set while a button is
        // hidden, as with the waiting-list button after HideInfoItems.
        var label = button?.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.Content = text;
    }

    /// <summary>
    /// Sets the height outright and keeps the width, so calling it twice gives the same result,
    /// unlike AddHeight.
    /// </summary>
    static void SetHeight(GameObject? o, float height)
    {
        if (o == null) return;
        o.Rect.SizeDelta = new System.Numerics.Vector2(o.Rect.SizeDelta.X, height);
    }

    /// <summary>
    /// Relative to the present height; a negative delta shrinks the object, with no lower limit.
    /// Each increase therefore needs a matching decrease or a reset through SetHeight.
    /// </summary>
    static void AddHeight(GameObject? o, float delta)
    {
        if (o == null) return;
        o.Rect.SizeDelta = new System.Numerics.Vector2(o.Rect.SizeDelta.X, o.Rect.SizeDelta.Y + delta);
    }

    // ---- Text sections ----

    void PopulateRoomDescriptionText(ReturnObject record)
    {
        if (roomDescriptionText != null) roomDescriptionText.Content = SectionText(record.description, StringValues.Nodescription);
        SetUp(RoomDescription, true);
    }

    void PopulatePromotionsText(ReturnObject record)
    {
        if (promotionsText != null) promotionsText.Content = SectionText(record.promotext, StringValues.Nodescription);
        SetUp(Promotions, true);
    }

    void PopulateTournamentInfoText(ReturnObject record)
    {
        // The SQL service says by its flag whether the room publishes the text at all; an empty
        // published text stays empty there, while the other services' empty text means none.
        string text = ZentaraLiveAPI.SERVER_SWITCH == ZentaraLiveAPI.ModeSql
            ? "\n" + (record.enableTournamentInfo ? StripTags(record.tournamenttext) : StringValues.Nodescription)
            : SectionText(record.tournamenttext, StringValues.Nodescription);
        if (tournamentInfoText != null) tournamentInfoText.Content = text;
        SetUp(TournamentInfo, true);
    }

    // ---- Daily tournaments ----

    void PopulateDailyTournamentsText(ReturnObject record)
    {
        // Emptied before the request because PopulateCasinoTournament starts from the text already
        // there and appends its blocks to it.
        if (dailyTournamentsText != null) dailyTournamentsText.Content = "";
        string managementID = string.IsNullOrEmpty(record.managementID) ? "x" : record.managementID;
        NewCall().AWSURLRestCall(
            Params(("mgmtid", managementID), ("casinoid", record.casinoID ?? "")),
            ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.GetDailyTournamentListByCasinoID!, HttpMethod.Post,
            ForThisRoom(PopulateCasinoTournament, "daily tournaments"), ErrorForThisRoom("daily tournaments"), false);
    }

    public void PopulateCasinoTournament(List<ReturnObject>? list)
    {
        // Continues from the current content, which PopulateDailyTournamentsText has emptied, and
        // collects the blocks in one builder before the label is written once.
        var text = new System.Text.StringBuilder(dailyTournamentsText?.Content ?? "");
        // Counts up from 0, so the test for an index of at least 0 in AppendDailyTournamentText
        // holds and each block gets its buy-in line.
        int index = 0;
        bool any = false;
        foreach (var record in list ?? [])
        {
            // A null entry ends the run: the blocks gathered so far are discarded, the
            // no-information text is shown, and the card-button step at the end is skipped.
            if (record == null)
            {
                SetDailyText(StringValues.NOtournamentsinfo);
                SetUp(DailyTournaments, true);
                return;
            }
            any = true;
            // Monday and Saturday give two lines with no break after the second; with Sunday the
            // text begins with a line break. If no day is set the result is empty and the block
            // leaves out its "Days" line.
            string days = DaysText(record.sun, record.mon, record.tue, record.wed, record.thu, record.fri, record.sat);
            // Empty dates leave out their lines, and a start time that does not parse in the
            // current culture leaves out "Starts at"; name and details headings are written even
            // when their values are null.
            AppendDailyTournamentText(text, days, record.tournamentName, record.dailydescription, record.startDate,
                record.endDate, record.startTime, BuyinText(record.entryFee), index);
            index++;
        }
        // A null list and an empty list both leave any false and so show the no-information text.
        SetDailyText(any ? text.ToString() : StringValues.NOtournamentsinfo);
        SetUp(DailyTournaments, true);

        // Settles the card button once more after this later answer. Without wait-list
        // registration its label is emptied and it is hidden; otherwise it is shown and made
        // usable for a logged-in player, provided the form's hook is set.
        if (!EnableWaitListRegistration)
        {
            SetButtonText(playersCardButton, "");
            playersCardButton?.SetActive(false);
        }
        else if (PlayerData.UserLoggin && playersCardButton != null && OpenPlayersCardLogin != null)
        {
            playersCardButton.SetActive(true);
            var b = playersCardButton.GetComponent<Button>();
            if (b != null) { b.Interactable = true; b.Enabled = true; }
        }
    }

    void SetDailyText(string text)
    {
        if (dailyTournamentsText != null) dailyTournamentsText.Content = text;
    }

    // ---- Tournament registration ----

    public void GetTournRegistrationLinks()
    {
        if (!EnableTournRegistration) return;
        NewCall().AWSURLRestCall(
            Params(("mid", ManagementID), ("cid", CasinoID), ("uuid", PlayerData.Store.GetString(PlayerData.UUID)),
                ("email", PlayerData.GetSecurePrefs(PlayerData.c64)), ("notification", "")),
            ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.Tournamentlink!, HttpMethod.Post,
            ForThisRoom(OpenCallTournamentlink, "tournament link"), ErrorForThisRoom("tournament link"), false);
    }

    public void OpenCallTournamentlink(List<ReturnObject>? list)
    {
        // No answer rows means there is nothing to register for, so the button is hidden.
        if (list == null || list.Count == 0)
        {
            registerButtonTurnament?.SetActive(false);
            return;
        }
        // Records are applied in order and the last one that matches decides the button: an
        // address followed by "None found" ends with the button hidden, and of two addresses the
        // second is kept.
        foreach (var record in list)
        {
            if (record == null) continue;
            AppLog.Log("MSG " + record.MSG);
            AppLog.Log("registrationUrl " + record.registrationUrl);
            // Checked before the address, so an address that comes with one of these messages is
            // ignored.
            if (record.MSG is "error description" or "None found")
                registerButtonTurnament?.SetActive(false);
            else if (!string.IsNullOrEmpty(record.registrationUrl))
            {
                RegistrationUrl = record.registrationUrl;
                registerButtonTurnament?.SetActive(true);
            }
        }
    }

    public void TournamentRegistration()
    {
        if (!string.IsNullOrEmpty(RegistrationUrl)) OpenUrl(RegistrationUrl);
    }

    // ---- Clock availability and map ----

    public void SetPopulateCasinoClocksData(List<ReturnObject>? list)
    {
        // Null leaves the stored clocks and the button as they are, while an empty list is stored
        // and hides the button.
        if (list == null) return;
        returnedClockData = list;
        AppLog.Log("SetClockButtonOn..show clock Count " + list.Count);
        clockButton?.SetActive(list.Count > 0);
    }

    /// <summary>The address of the room on the maps site; numbers with a "." so the query reads the same everywhere.</summary>
    public string MapAddress()
    {
        // Latitude 36.1 and longitude -115.2 end the address with "36.1,-115.2"; a culture with
        // decimal commas would write "36,1,-115,2", which cannot be split into two numbers.
        // Without a list item both are 0.
        double lat = mCasinoList?.Lat ?? 0, lng = mCasinoList?.Lng ?? 0;
        return AppPlatform.Settings.MapsBaseURL.TrimEnd('/') + "/maps/search/?api=1&query="
            + lat.ToString(CultureInfo.InvariantCulture) + "," + lng.ToString(CultureInfo.InvariantCulture);
    }

    public void OpenMap() => OpenUrl(MapAddress());

    // ---- Sections ----

    static float H(Text? text) => text?.PreferredHeight ?? 0;

    /// <summary>Screen height minus width; the extra room the sections' sizing allows for.</summary>
    static float ScreenExtra => 1920f - 1080f;

    ToggleExpandShrink? Section(string? name) => name != null && sections.TryGetValue(name, out var s) ? s : null;

    public void ToggleAccordian(string? name)
    {
        if (name == null || !isToggleAccordianReady) return;
        var section = Section(name);
        if (section == null) return;
        // The Expand object's active state is the record of whether the section is open; a section
        // without that object counts as closed.
        bool open = !(section.Expand?.ActiveSelf ?? false);
        section.Expand?.SetActive(open);
        if (open)
        {
            // Called before the height is read below, so that changes it makes to the content
            // count in the measurement.
            if (name == WaitingList) MakeWaitingList();
            section.Shrink?.SetActive(false);
            section.ItemContent?.SetActive(true);
            section.Expand?.SetActive(true);
            // The measured height is stored in the layout, and closing reads it from there. With
            // content 300 high, opening adds 300 to the scroll view and 800 to the panel, and
            // closing takes the same amounts off even if the text has changed meanwhile.
            if (section.Layout != null) section.Layout.PreferredHeight = H(section.ContentText);
            float h = section.Layout?.PreferredHeight ?? 0;
            AddHeight(expandableScrollview, h);
            AddHeight(casinoDetailPanel, h + 500);
        }
        else
        {
            if (name == WaitingList) DestroyWaitingList();
            section.Shrink?.SetActive(true);
            section.ItemContent?.SetActive(false);
            section.Expand?.SetActive(false);
            float h = section.Layout?.PreferredHeight ?? 0;
            AddHeight(expandableScrollview, -h);
            AddHeight(casinoDetailPanel, -(h + 500));
        }
        var prefs = PlayerData.Store;
        // Flips the stored value (0 becomes 1, anything else 0) and does not write the variable
        // open. The two agree as long as SetUp has first brought the section into its stored
        // state.
        prefs.SetInt(name, prefs.GetInt(name) == 0 ? 1 : 0);
        Appearance.ThemeBase.ColorizeScene();
    }

    /// <summary>
    /// Puts a section into its saved state. Call it after the section's text is set, since the
    /// heights come from that text, and once per filling, since an open section adds to the current
    /// sizes.
    /// </summary>
    public void SetUp(string name, bool hasContent)
    {
        var section = Section(name);
        if (section == null) return;
        var c = section.ContentText;
        // The waiting list is measured by its separate scale text, the other sections by their own
        // content.
        float s = name == WaitingList ? H(listWaitingScale) : H(c);
        // Both branches below take H(c) + ScreenExtra off again. For a text section s equals H(c)
        // and the sum ends unchanged; for a waiting list with a scale text of 200 and content of
        // 50 it grows by 150.
        scrollPadding += s + ScreenExtra;
        // Any stored value but 0 means the player left the section open.
        if (PlayerData.Store.GetInt(name) != 0)
        {
            section.Shrink?.SetActive(false);
            section.ItemContent?.SetActive(true);
                section.Expand?.SetActive(true);
            scrollPadding -= H(c) + ScreenExtra;
            if (section.Layout != null) section.Layout.PreferredHeight = H(c);
            AddHeight(expandableScrollview, H(c));
            // With content 300 high and scrollPadding at 0 the panel grows by 800; a padding of
            // 150 from the waiting list would make it 950.
            AddHeight(casinoDetailPanel, H(c) + scrollPadding + 500);
        }
        else
        {
            scrollPadding -= H(c) + ScreenExtra;
            section.Shrink?.SetActive(true);
            section.ItemContent?.SetActive(false);
            section.Expand?.SetActive(false);
            // A closed section takes no layout height and adds nothing to the scroll view or
            // panel.
            if (section.Layout != null) section.Layout.PreferredHeight = 0;
        }
    }

    // ---- Closing ----

    public void CloseCasinoDetail()
    {
        AppLog.Log("............ CloseCasinoDetail .............");
        // Makes answers still under way count as belonging to a past visit, even if no other room
        // is opened afterwards.
        roomVisit++;
        Helper.ClosePanel(casinoDetail);

        foreach (var social in new[] { twitterButton, facebookButton, instagramButton })
        {
            social?.GetComponent<Button>()?.OnClick.RemoveAllListeners();
            social?.SetActive(false);
        }
        socialMediaLinksPanel?.SetActive(false);

        if (casinoInfoText != null) casinoInfoText.Content = "";
        if (casinoDetailTitle != null) casinoDetailTitle.Content = "";
        if (tournamentInfoText != null) tournamentInfoText.Content = "";
        if (dailyTournamentsText != null) dailyTournamentsText.Content = "";

        watingListGames.Clear();
        returnsLivePlayersGames.Clear();
        ResetSignUp();
        detailsRet = null;
        // The clocks of the room just left must not be offered in the next one.
        returnedClockData = null;
        clockButton?.SetActive(false);

        // An empty scale text is left empty; one that holds something returns to the loading text
        // for the next room.
        if (listWaitingScale != null && !string.IsNullOrEmpty(listWaitingScale.Content)) listWaitingScale.Content = StringValues.Loading;
        DestroyWaitingList();

        var clockListPanel = Find("ClockListPanel");
        var expandableContent = Find("CasinoDetailExpandableContent");
        // The height is set from the content's size plus 1400, for example 2000 for content of
        // 600. Being set and not added, it does not grow with each closing.
        if (clockListPanel != null && expandableContent != null) SetHeight(clockListPanel, expandableContent.Rect.SizeDelta.Y + 1400);

        HideInfoItems();

        // The room's picture leaves with it: the next room shows the placeholder until its own comes.
        if (pictureJob != null) StopJob(pictureJob);
        // Cleared so that the next room does not try to stop a job that has already ended.
        pictureJob = null;
        if (casinoImageBack?.Sprite != null && casinoImage != null) casinoImage.Sprite = casinoImageBack.Sprite;
        // Started after the picture job has been stopped, so the two do not work on the same image
        // at once.
        if (casinoImage != null) StartJob(Helper.ChangeImageAlpha(casinoImage, 1));
    }

    /// <summary>
    /// Runs when the linked clock screen raises ClockClosed. Reopening the panel is enough, because
    /// HideForClocks left the room's content in place.
    /// </summary>
    public void CloseClock()
    {
        Helper.OpenPanel(casinoDetail);
    }

    /// <summary>Shows or hides the screen without emptying it (the clock screen covers it).</summary>
    internal void HideForClocks()
    {
        // Unlike CloseCasinoDetail this does not raise roomVisit, so answers that arrive while the
        // clocks cover the screen still fill it in.
        Helper.ClosePanel(casinoDetail);
    }
}
