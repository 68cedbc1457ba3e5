using System.Numerics;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Finder;

// Field names are those the other screens know; they stay as they are.
#pragma warning disable IDE1006

/// <summary>
/// The main controller: the app's first screen, the list of card rooms around the search
/// location. It owns the screen history, decides at start whether the list comes from the
/// service or from the offline cache, builds one row per casino, keeps the favourite marks and
/// game counts on the rows current, hides rows far off screen and hands a tapped casino to the
/// detail screen.
/// </summary>
public sealed partial class clsCasinoList : Behaviour, IHomeScreen
{
    private static clsCasinoList? instance { get => Platform.SceneInstance<clsCasinoList>.Current; set => Platform.SceneInstance<clsCasinoList>.Set(value); }

    /// <summary>The one main controller of the scene (null before the scene is built).</summary>
    public static clsCasinoList? Instance => instance;

    // Where the player is: kept by the scene's navigator; these are the names the screens know.
    private Navigator? navigator;
    private IDisposable? closeRegistration;

    /// <summary>The scene's navigator.</summary>
    internal Navigator Nav => navigator ??= Navigator.Of(Scene) ?? throw new InvalidOperationException("no scene");

    /// <summary>The record of screens opened (the navigator's).</summary>
    public Stack<Screens> ScreenHistory => Nav.ScreenHistory;

    /// <summary>Whether the back key may open the exit prompt (the navigator's).</summary>
    private bool cangoback
    {
        get => Nav.CanGoBack;
        set => Nav.CanGoBack = value;
    }

    // Search location and lists.
    public int zipcode;
    private List<ReturnObject>? casinoListStored;
    public List<ReturnObject> casinoListStoredFav = [];
    /// <summary>
    /// The offline cache's records, nearest first. After a list is saved they are made from its
    /// cache rows only when first asked for (offline): a big list is not held twice more meanwhile.
    /// </summary>
    public List<ReturnObject> casionoCacha
    {
        get
        {
            if (cacheRowsSaved is { } rows)
            {
                cacheRowsSaved = null;
                cacheRecords = rows.Select(Service.CacheRecords.FromCacheRow).ToList();
            }
            return cacheRecords;
        }
        set
        {
            cacheRowsSaved = null;
            cacheRecords = value;
        }
    }

    private List<ReturnObject> cacheRecords = [];
    private List<Casinos>? cacheRowsSaved;
    private List<string>? favs;
    private CasinoObjType[]? tempCasinoObjects;
    public int[]? casinoGameCount;
    public int casinoIndex;
    public int casinoNum;
    public int casinoCount;
    public float startPosY;
    public float lastPosY;

    // Flags.
    public bool updateInProgress;
    public bool showFav;
    public bool clickedSearch;
    public bool clickedFavorites;
    public bool wifiIs;

    // Search state of the game, limit and tournament search.
    public string Min = "*";
    public string Max = "*";
    public string Game = "*";
    public string BuyIn = "*";
    public string Op = "lteq";
    public string LimitDescription = StringValues.AllBuyins;
    public bool SearchLiveGamesBool = true;
    public DateTime SelectedDate = DateTime.Now;
    public DateTime PreviousSelectedDate = DateTime.Now;

    internal Service.ClsAsyncRestCall? clsAsyncRestCall;
    internal DB_Func? db;
    private Job? iClearCasinoList;
    private Job? iDetails;
    private CasinoCacheWriter? cacheWriter;
    private bool preferencesLost;

    /// <summary>Said over the first list after a preference file that could not be read.</summary>
    public const string PreferencesLostText = "Your settings could not be read and start afresh. Your favourites and saved card rooms are kept.";

    // Screen elements, found at creation.
    private GameObject? casinoListPanel;
    private GameObject? mainCanvas;
    private GameObject? panelSearch;
    private GameObject? expandPanel;
    private GameObject? loginPage;
    private GameObject? themeSelectorPanel;
    private GameObject? adPopup;
    private GameObject? eventSystem;
    private GameObject? chooseLimitsScrollPanel;
    private GameObject? chooseGamePanel;
    private GameObject? chooseDatePanel;
    private GameObject? chooseLimitsPanel;

    /// <summary>The row template (set by the scene builder).</summary>
    public GameObject? CasinoObject { get; set; }

    /// <summary>The list's canvas group (set by the scene builder).</summary>
    public CanvasGroup? CasinoListCanvasGroup { get; set; }

    /// <summary>The content panel that holds the rows.</summary>
    public GameObject? CasinoListPanel => casinoListPanel;

    /// <summary>The favourite toggle of the row built last.</summary>
    public Toggle? CurrentFavToggle { get; private set; }

    protected override void Awake()
    {
        if (Host != null)
            Host.FullScreen = false;
        if (instance != null && !ReferenceEquals(instance, this) && !instance.IsDestroyedBehaviour() && ReferenceEquals(instance.Scene, Scene))
        {
            Scene?.Destroy(GameObject);
            return;
        }

        if (PlayerData.Store.GetInt(PlayerData.ZIPCODE) == 0)
        {
            PlayerData.Store.SetInt(PlayerData.ZIPCODE, ConstantsValues.DefaultZipCode);
            zipcode = ConstantsValues.DefaultZipCode;
        }
        PlayerData.Store.SetString(PlayerData.UUID, PlayerData.DeviceUniqueIdentifier);
        PlayerData.Store.Save();
        instance = this;

        var scene = Scene!;
        adPopup = scene.Find("AdPopup");
        eventSystem = scene.Find("EventSystem");
        loginPage = scene.Find("LoginPage");
        themeSelectorPanel = scene.Find("ThemeSelectorPanel");
        mainCanvas = scene.Find("MainCanvas");
        panelSearch = scene.Find("PanelSearch");
        expandPanel = scene.Find("ExpandPanel");
        chooseLimitsScrollPanel = scene.Find("ChooseLimitsScrollPanel");
        chooseGamePanel = scene.Find("ChooseGamePanel");
        chooseDatePanel = scene.Find("ChooseDatePanel");
        chooseLimitsPanel = scene.Find("ChooseLimitsPanel");
        casinoListPanel = scene.Find("CasinoListPanel");
        CasinoListCanvasGroup ??= scene.Find("CasinoListCanvasGroup")?.GetComponent<CanvasGroup>();
        CasinoObject ??= scene.Find("CasinoObject");

        db = new DB_Func();
        preferencesLost = AppPlatform.Preferences is JsonPreferenceStore { StartedFromUnreadableFile: true };
        cacheWriter = new CasinoCacheWriter(db.DatabasePath);
        Nav.Home = this;
        closeRegistration = Nav.OnCloseAll(CloseStep.CasinoList, CloseCasinoList);
        RegisterSearchScreens();
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
            return;
        Host!.TargetFrameRate = ConstantsValues.TargetFrameRate;

        casinoListStoredFav = [];
        Nav.StartHistory(Screens.CasinoList);
        LinkDetailScreen();
        // Every way the launch reaches the list (start-up, sign-in at start) finds the stars kept on the device.
        favs = [];
        LoadDeviceFavourites();
        updateInProgress = cangoback = showFav = clickedSearch = clickedFavorites = wifiIs = false;
        casinoIndex = 0;

        GetRefeshToken();

        lastPosY = PanelY;
        wifiIs = OffLineSensor.Status();

        casionoCacha = ReadCache();

        HideSearchPanel();
        SelectedDate = PreviousSelectedDate = DateTime.Now;

        if (wifiIs)
            return;

        if (PlayerData.Store.GetInt(PlayerData.USER_SET_ZIP) == 1)
            zipcode = StoredZipCode();
        Helper.ScreenName = Screens.CasinoList;
        ScreenHistory.Push(Screens.CasinoList);
        StopAllJobs();
        ResetListPanel();
        // Sets the screen name again (unchanged since above) and pushes the list a second time.
        ShowListScreen();
        PopulateCasinos([.. casionoCacha]);
        Host?.ReleaseUnusedAssets();
    }

    // After the frame's scrolling, so the rows a player sees follow the panel in the same frame.
    protected override void LateUpdate() => CullRows();

    /// <summary>A cache write under way is let finish: the next offline start shows the whole list.</summary>
    protected override void OnApplicationQuit() => cacheWriter?.WaitForPending(CacheWriteGrace);

    private static readonly TimeSpan CacheWriteGrace = TimeSpan.FromSeconds(5);

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        cacheWriter?.WaitForPending(CacheWriteGrace);
        closeRegistration?.Dispose();
        UnregisterSearchScreens();
        if (navigator != null && ReferenceEquals(navigator.Home, this))
            navigator.Home = null;
        clsAsyncRestCall?.Delete();
        clsAsyncRestCall = null;
        db = null;
        favs = null;
        casinoListStored = null;
        casinoListStoredFav = [];
        casionoCacha = [];
        instance = null;
    }

    // ---- The screen history and what the other screens read --------------------------------------

    public bool GetCanGoback() => Nav.CanGoBack;

    public void SetCanGoback(bool go) => Nav.CanGoBack = go;

    /// <summary>The casino records of the last list shown (not the favourites), in row order.</summary>
    public List<ReturnObject> GetCasinoList() => casinoListStored ??= [];

    public void SetCasinoList(List<ReturnObject> objects) => casinoListStored = objects;

    /// <summary>The casino IDs of the player's favourites.</summary>
    public static List<string> GetFavList() => instance == null ? [] : instance.favs ??= [];

    /// <summary>One entry per row of the current list.</summary>
    public CasinoObjType[] GetTempCasinoObjects() => tempCasinoObjects ?? [];

    /// <summary>
    /// True when no list work is under way: no clear-and-search job, no list call of this
    /// controller still running, no row waiting to be built (the cache write does not count).
    /// </summary>
    public bool IsSettled =>
        !(iClearCasinoList?.IsRunning ?? false)
        && !(clsAsyncRestCall?.ExecuteJob?.IsRunning ?? false)
        && RunningJobs.All(job => ReferenceEquals(job, iDetails));

    /// <summary>The offline-cache write started last (completed when none is under way).</summary>
    public Task PendingCacheWrite => cacheWriter?.Pending ?? Task.CompletedTask;

    /// <summary>Hides the list's canvas group.</summary>
    public void CloseCasinoList() => Helper.ClosePanel(CasinoListCanvasGroup);

    // ---- Small pieces -------------------------------------------------------------------------

    /// <summary>The stored zip code, the default when none is stored.</summary>
    internal static int StoredZipCode()
    {
        int zip = PlayerData.Store.GetInt(PlayerData.ZIPCODE);
        return zip == 0 ? ConstantsValues.DefaultZipCode : zip;
    }

    /// <summary>Vertical position of the list panel inside its scroll view (y down, 0 = top).</summary>
    private float PanelY => casinoListPanel?.Rect.AnchoredPosition.Y ?? 0f;

    /// <summary>The list panel back at the top with no height.</summary>
    private void ResetListPanel()
    {
        if (casinoListPanel == null)
            return;
        casinoListPanel.Rect.AnchoredPosition = new Vector2(casinoListPanel.Rect.AnchoredPosition.X, 0);
        casinoListPanel.Rect.SizeDelta = new Vector2(casinoListPanel.Rect.SizeDelta.X, 0);
    }

    private void MoveListPanelTo(float y)
    {
        if (casinoListPanel != null)
            casinoListPanel.Rect.AnchoredPosition = new Vector2(casinoListPanel.Rect.AnchoredPosition.X, y);
    }

    private void SetListPanelHeight(float height)
    {
        if (casinoListPanel != null)
            casinoListPanel.Rect.SizeDelta = new Vector2(casinoListPanel.Rect.SizeDelta.X, height);
    }

    private bool IsDestroyedBehaviour() => IsDestroyed || GameObject.IsDestroyed;
}
