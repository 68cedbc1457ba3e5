using Zentara.App.Detail;
using Zentara.App.Shell;

namespace Zentara.App.Finder;

public sealed partial class clsCasinoList
{
    /// <summary>Hands a tapped casino to the detail screen.</summary>
    private void OpenDetail(CasinoListItem item, int live)
    {
        var detail = clsCasinoDetail.Instance;
        if (detail == null)
        {
            AppLog.Log("Details " + item.CasinoID + ": no detail screen");
            Helper.ShowLoading(false, "");
            return;
        }
        detail.PopulateCasinoDetail(item.Lat, item.Lng, live, item, SearchGameType.None);
    }

    /// <summary>Empties the detail screen's list of the player's cards.</summary>
    private static void ClearDetailPlayerCards()
    {
        if (clsCasinoDetail.Instance is { } detail)
            detail.playerCardsList = [];
    }

    /// <summary>The detail screen reads and switches the player's favourites through the list.</summary>
    private static void LinkDetailScreen()
    {
        if (clsCasinoDetail.Instance is not { } detail)
            return;
        detail.FavList = GetFavList;
        detail.FavoriteToggled = (casinoId, on) => instance?.SetFavorite(casinoId, on);
    }

    /// <summary>After a sign-out: the list emptied and fetched anew.</summary>
    public void ClearAndOpenNewCasinoList()
    {
        ClearAll();
        OpenNewCasinoList();
    }
}
