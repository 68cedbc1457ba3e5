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
        if (CacheRow(casinoInfo) is { } row)
            db.AddToCasinos(row);
    }

    /// <summary>The cache row of a list record; null for a record without a casino ID.</summary>
    public static Casinos? CacheRow(clsWebShared.ReturnObject? casinoInfo) =>
        casinoInfo?.casinoID == null ? null : new Casinos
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
        };

    /// <summary>The list record of a cache row, as the offline list shows it.</summary>
    public static clsWebShared.ReturnObject FromCacheRow(Casinos row) => new()
    {
        casinoID = row.CasinoID,
        description = row.Description,
        distance = row.Distance,
        enableGameList = row.EnableGameList,
        enableTournRegistration = row.EnableTournRegistration,
        enableWaitListRegistration = row.EnableWaitListRegistration,
        gameCount = row.GameCount,
        lat = row.Lat,
        lng = row.Lng,
        managementID = row.ManagementID,
        shortName = row.ShortName,
        smallURL = row.SmallURL,
        MSG = row.MSG,
    };

    /// <summary>Stores a detail-view count.</summary>
    public static void AddToRanked(this DB_Func db, clsWebShared.Ranked rank)
    {
        ArgumentNullException.ThrowIfNull(db);
        if (rank == null)
            return;
        db.AddToRanked(new Ranked { Average = rank.Average, CasinoID = rank.CasinoID, CasinoName = rank.CasinoName, CasinoAddress = rank.CasinoAddress });
    }
}
