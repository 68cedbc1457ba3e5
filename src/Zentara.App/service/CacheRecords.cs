using Zentara.App.Storage;

namespace Zentara.App.Service;

/// <summary>
/// Answer records into the local database's rows: the database knows its tables, not the
/// services' answers, so the conversion lives with the answers.
/// </summary>
public static class CacheRecords
{
    /// <summary>Caches one casino of a list answer; a casino already cached keeps its first values.</summary>
    public static void AddToCasinos(this DB_Func db, clsWebShared.ReturnObject casinoInfo)
    {
        ArgumentNullException.ThrowIfNull(db);
        if (casinoInfo?.casinoID == null)
            return;
        db.AddToCasinos(new Casinos
        {
            CasinoID = casinoInfo.casinoID,
            ManagementID = casinoInfo.managementID,
            Distance = casinoInfo.distance,
            GameCount = casinoInfo.gameCount,
            EnableGameList = casinoInfo.enableGameList,
            EnableTournRegistration = casinoInfo.enableTournRegistration,
            EnableWaitListRegistration = casinoInfo.enableWaitListRegistration,
            Lat = casinoInfo.lat,
            Lng = casinoInfo.lng,
            ShortName = casinoInfo.shortName,
            SmallURL = casinoInfo.smallURL,
        });
    }

    /// <summary>Stores a detail-view count.</summary>
    public static void AddToRanked(this DB_Func db, clsWebShared.Ranked rank)
    {
        ArgumentNullException.ThrowIfNull(db);
        if (rank == null)
            return;
        db.AddToRanked(new Ranked { Average = rank.Average, CasinoID = rank.CasinoID, CasinoName = rank.CasinoName, CasinoAddress = rank.CasinoAddress });
    }
}
