using System.Collections;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Finder;

#pragma warning disable IDE1006

/// <summary>
/// Favourites: the star of a row changes the device's favourites and, for a signed-in player,
/// the account's through the favourites call; the favourites screen shows the favourite rooms of
/// the last list. A change whose call failed is kept and sent again when the service is next
/// reached (the next list, or the next sign-in), so device and account come to agree.
/// </summary>
public sealed class clsFavorites : Behaviour
{
    /// <summary>The preference holding the changes not yet taken by the service ("A|12,R|40").</summary>
    public const string PendingKey = "FAV_PENDING";
    public const string AddAction = "A";
    public const string RemoveAction = "R";
    public const string ReadAction = "G";

    private static clsFavorites? instance { get => Platform.SceneInstance<clsFavorites>.Current; set => Platform.SceneInstance<clsFavorites>.Set(value); }

    public static clsFavorites? Instance => instance;

    public string CasinoID = "";
    public bool Added;
    /// <summary>The favourites screen's own parts (header and empty state), set by the scene builder.</summary>
    public CanvasGroup? FavoritesListCanvasGroup { get; set; }

    private Job? iResend;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this) && !instance.IsDestroyed && ReferenceEquals(instance.Scene, Scene))
        {
            Scene?.Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
            return;
        if (clsCasinoList.Instance is { } list)
            list.RegisterFavoritesScreen(CloseFavoritesList);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>True when a player is signed in (the protected e-mail entry is set).</summary>
    public static bool SignedIn => !string.IsNullOrEmpty(PlayerData.GetSecurePrefs(PlayerData.c64));

    /// <summary>
    /// The star of a row switched: the device's favourites change at once; for a signed-in
    /// player the tokens are renewed and then the change is sent.
    /// </summary>
    public void ToggleFavorite(bool toggle, string casinoID)
    {
        Added = toggle;
        CasinoID = casinoID;
        AppLog.Log("ToggleFavorite casinoID " + casinoID + " added " + toggle);
        var list = clsCasinoList.Instance;
        list?.ApplyFavoriteOnDevice(casinoID, toggle);
        if (!SignedIn)
        {
            if (Helper.ScreenName == Screens.FavoritesList)
                OpenFavorites();
            return;
        }
        string action = toggle ? AddAction : RemoveAction;
        string account = AccountKey();
        // A newer change of the same room replaces one still waiting to be sent.
        DropPending(casinoID, account);
        AccountLinks.RefreshTokenThen(() => FavoritesCall(casinoID, action,
            toggle ? (record => clsCasinoList.Instance?.UpdateListOfFav(record)) : UpdateTheFav,
            error =>
            {
                AddPending(casinoID, action, account);
                Helper.ShowLoading(false, "");
                Helper.WebCallError(error);
            }));
    }

    /// <summary>After a removal: the account's favourites read again.</summary>
    public void UpdateTheFav(ReturnObject? record)
    {
        if (record == null)
            return;
        clsCasinoList.Instance?.UpdateTheFav();
    }

    /// <summary>The favourites screen: the list shows the favourite rooms of the last list.</summary>
    public void OpenFavorites()
    {
        Helper.CloseAllScreens();
        Helper.TurnONCanvasGroup(FavoritesListCanvasGroup?.GameObject);
        Helper.ScreenName = Screens.FavoritesList;
        clsCasinoList.Instance?.Nav.Show(Screens.FavoritesList);
        ListAnalytics.setCurrentScreen("FavoritesList", nameof(clsFavorites) + "List");
        clsCasinoList.Instance?.OpenFavorites();
        Host?.ReleaseUnusedAssets();
    }

    public void Favorites()
    {
        AppLog.Log("Favorites");
        clsCasinoList.Instance?.OpenFavorites();
    }

    public void CloseFavoritesList()
    {
        Helper.TurnOffCanvasGroup(FavoritesListCanvasGroup?.GameObject);
        clsCasinoList.Instance?.CloseCasinoList();
    }

    public void PopulateFavoritesList() => AppLog.Log("PopulateFavoritesList");

    /// <summary>The favourites call of the signed-in player (empty values are not sent).</summary>
    internal static void FavoritesCall(string casinoID, string action, CallCompleteCallback completion, ErrorCallback error)
    {
        var prams = new List<KeyValuePair<string, string>>();
        if (action != ReadAction)
            prams.Add(new("casinoID", casinoID));
        prams.Add(new("action", action));
        prams.Add(new("email", PlayerData.GetSecurePrefs(PlayerData.c64)));
        var call = new ClsAsyncRestCall();
        call.URLRestCall(prams, ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.Favorites ?? "", HttpMethod.Post, completion, error, false);
    }

    // ---- Changes waiting for the service ------------------------------------------------------

    /// <summary>
    /// Which account a waiting change belongs to: a short hash of the signed-in address, so the
    /// preference holds no address and a change is never sent for another player.
    /// </summary>
    internal static string AccountKey()
    {
        var email = PlayerData.GetSecurePrefs(PlayerData.c64);
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(email));
        return Convert.ToHexString(hash, 0, 8);
    }

    /// <summary>The changes of the signed-in player not yet taken by the service, oldest first.</summary>
    public static List<(string CasinoID, string Action)> Pending() =>
        AllPending().Where(p => p.Account == AccountKey()).Select(p => (p.CasinoID, p.Action)).ToList();

    /// <summary>True when a removal of this room waits to be sent for the signed-in player (the account still lists it).</summary>
    public static bool IsPendingRemoval(string casinoID) => Pending().Contains((casinoID, RemoveAction));

    private static List<(string CasinoID, string Action, string Account)> AllPending()
    {
        var text = PlayerData.Store.GetString(PendingKey, "");
        return text.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split('|'))
            .Where(p => p.Length == 3 && p[0] is AddAction or RemoveAction && p[1].Length > 0)
            .Select(p => (p[1], p[0], p[2]))
            .ToList();
    }

    private static void SavePending(List<(string CasinoID, string Action, string Account)> pending)
    {
        PlayerData.Store.SetString(PendingKey, string.Join(",", pending.Select(p => p.Action + "|" + p.CasinoID + "|" + p.Account)));
        PlayerData.Store.Save();
    }

    private static void AddPending(string casinoID, string action, string account)
    {
        var pending = AllPending();
        pending.RemoveAll(p => p.CasinoID == casinoID && p.Account == account);
        pending.Add((casinoID, action, account));
        SavePending(pending);
    }

    private static void DropPending(string casinoID, string account)
    {
        var pending = AllPending();
        if (pending.RemoveAll(p => p.CasinoID == casinoID && p.Account == account) > 0)
            SavePending(pending);
    }

    /// <summary>Sends the waiting changes of a signed-in player, one after the other; a failure keeps the rest for next time.</summary>
    public void SendPending()
    {
        if (!SignedIn || Pending().Count == 0 || (iResend?.IsRunning ?? false) || !OffLineSensor.Status())
            return;
        iResend = StartJob(Resend(AccountKey()));
    }

    private IEnumerator Resend(string account)
    {
        foreach (var (casinoID, action) in Pending())
        {
            bool done = false, failed = false;
            FavoritesCall(casinoID, action, _ => done = true, _ => failed = true);
            yield return new WaitUntil(() => done || failed);
            if (failed)
            {
                AppLog.Log("Favourite " + casinoID + " still waits for the service");
                yield break;
            }
            var pending = AllPending();
            // Taken: unless the player changed the same room again meanwhile.
            if (pending.Remove((casinoID, action, account)))
                SavePending(pending);
        }
    }

    /// <summary>Forgets the waiting changes (the player's data cleared).</summary>
    public static void ClearPending()
    {
        PlayerData.Store.DeleteKey(PendingKey);
        PlayerData.Store.Save();
    }
}
