using Zentara.App.Shell;
using Zentara.Engine;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Finder;

#pragma warning disable IDE1006

/// <summary>The favourites parts of the list: the device's favourites and the favourites screen.</summary>
public sealed partial class clsCasinoList
{
    private IDisposable? favoritesCloser;

    public void AddFavorite(bool isOn, string casinoID)
    {
        AppLog.Log("AddFavorite " + isOn);
        if (clsFavorites.Instance is { } favorites)
            favorites.ToggleFavorite(isOn, casinoID);
        else
            ApplyFavoriteOnDevice(casinoID, isOn);
    }

    /// <summary>A scene binding's way in: the toggle's own state decides.</summary>
    public void ToggleFavorite(Zentara.Engine.UI.Toggle toggle, string casinoID) => AddFavorite(toggle.IsOn, casinoID);

    /// <summary>
    /// The device's side of a star: the "Favorites" table and <c>favs</c> (a removal takes every
    /// copy of the ID), and the favourites among the last list.
    /// </summary>
    internal void ApplyFavoriteOnDevice(string casinoId, bool on)
    {
        var favList = GetFavList();
        try
        {
            if (on)
            {
                db?.AddToFavorites(casinoId, "x");
                if (!favList.Contains(casinoId))
                    favList.Add(casinoId);
            }
            else
            {
                db?.DeleteFromFavorites(casinoId, "x");
                favList.RemoveAll(id => id == casinoId);
            }
        }
        catch (Exception ex)
        {
            AppLog.Exception("ToggleFavorite", ex);
        }
        UpdateCasinoListStoredFav();
    }

    /// <summary>The favourites screen closes with every screen.</summary>
    internal void RegisterFavoritesScreen(Action close)
    {
        favoritesCloser?.Dispose();
        favoritesCloser = Nav.OnCloseAll(CloseStep.FavoritesList, close);
    }

    /// <summary>Shows the favourite rooms of the last list, or the note that says how to add one.</summary>
    public void OpenFavorites()
    {
        // Signed out there is no account to read: the device's favourites (or the note) show at once.
        if (GetFavList().Count == 0 && clsFavorites.SignedIn)
        {
            // Nothing on the device yet: the account's favourites, then the list.
            clickedFavorites = true;
            showFav = true;
            Helper.ScreenName = Screens.CasinoList;
            UpdateTheFav();
            return;
        }
        cangoback = false;
        showFav = true;
        clickedFavorites = true;
        StopAllJobs();
        ResetListPanel();
        Helper.CloseAllScreens();
        Helper.TurnONCanvasGroup(clsFavorites.Instance?.FavoritesListCanvasGroup?.GameObject);
        Helper.OpenPanel(CasinoListCanvasGroup);
        Helper.ScreenName = Screens.FavoritesList;
        ListAnalytics.setCurrentScreen("CasinoList", nameof(clsCasinoList));
        UpDateFav();
        HideExpandPanel();
        HideSearchList();
        ShowFavouriteRows();
        UpdateCasinoListStoredFav();
        Host?.ReleaseUnusedAssets();
    }

    /// <summary>The favourite rooms of the last list as rows, or the note that says how to add one.</summary>
    private void ShowFavouriteRows()
    {
        UpdateCasinoListStoredFav();
        if (casinoListStoredFav.Count == 0 && OffLineSensor.Status())
        {
            // No favourite among the last list: the note, not the "no casinos" handling (which
            // would also widen the search distance).
            ClearAll();
            ShowEmptyList(false);
            ShowFavoritesEmpty(true);
            Helper.ShowLoading(false, "");
            updateInProgress = false;
            cangoback = true;
            return;
        }
        ShowFavoritesEmpty(false);
        SearchForCasinos();
    }

    private void ShowFavoritesEmpty(bool on)
    {
        var empty = Scene?.Find("FavoritesEmpty");
        if (empty != null && empty.ActiveSelf != on)
            empty.SetActive(on);
    }

    /// <summary>Completion of the favourites call: the account's favourites joined to the device's, then shown.</summary>
    public void UpdateListOfFav(ReturnObject? returnObject)
    {
        if (returnObject != null && !string.IsNullOrEmpty(returnObject.FAVS))
        {
            foreach (var piece in returnObject.FAVS.Split(','))
            {
                var id = piece.Replace("x|", "");
                if (id.Length > 0 && !GetFavList().Contains(id))
                    AppLog.Log("fav.FAVS " + id);
            }
            MergeFavs(returnObject.FAVS);
        }
        if (Helper.ScreenName == Screens.FavoritesList)
        {
            clsFavorites.Instance?.OpenFavorites();
            return;
        }
        Helper.ScreenName = Screens.FavoritesList;
        UpdateCasinoListStoredFav();
        if (showFav)
        {
            // The favourites screen was asked for with nothing on the device: now it shows.
            Helper.TurnONCanvasGroup(clsFavorites.Instance?.FavoritesListCanvasGroup?.GameObject);
            Helper.OpenPanel(CasinoListCanvasGroup);
            ShowFavouriteRows();
        }
        else
        {
            SearchForCasinos();
        }
    }

    /// <summary>The account's favourites read ("G").</summary>
    public void UpdateTheFav() =>
        clsFavorites.FavoritesCall("", clsFavorites.ReadAction, UpdateListOfFav, error =>
        {
            Helper.ShowLoading(false, "");
            cangoback = true;
            Helper.WebCallError(error);
        });

    /// <summary>Empties the favourites (a new player signed in).</summary>
    public void ClearFavorites() => GetFavList().Clear();
}
