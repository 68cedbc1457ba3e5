using Newtonsoft.Json;
using Zentara.App.Storage;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Service;

// Wire names are the cloud bridge's member names.
#pragma warning disable IDE1006

/// <summary>One game of a join request.</summary>
public sealed class WaitListArray
{
    public int GameMin { get; set; }
    public int GameMax { get; set; }
    public string? GameCode { get; set; }
}

/// <summary>The join request's body: members in this order, absent values written as null.</summary>
public sealed class WaitListCall
{
    public string? email { get; set; }
    public string? casinoID { get; set; }
    public string? mgmtID { get; set; }
    public string? playerID { get; set; }
    public List<WaitListArray>? WaitListArray { get; set; }

    /// <summary>The mapper's default form: declaration order, no indentation, nulls kept.</summary>
    public string ToJson() => JsonConvert.SerializeObject(this);
}

/// <summary>
/// The four cloud-bridge operations: the player's waiting lists in a room, joining them, the
/// player's cards and linking one. Each call is a new engine object, returned so a screen can
/// keep its last one.
/// </summary>
public static class CloudBridge
{
    public const string ManagementID = "x";

    static string Email => PlayerData.GetSecurePrefs(PlayerData.c64);

    static List<KeyValuePair<string, string>> Map(params (string Key, string? Value)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, string>(p.Key, p.Value ?? "")).ToList();

    /// <summary>The player's games on the room's waiting lists, for the card linked there.</summary>
    public static ClsAsyncRestCall WaitListsByPlayer(string casinoID, string? playerID, string? lastName,
        CallCompleteCallback completion, ErrorCallback error)
    {
        var prams = ZentaraLiveAPI.SERVER_SWITCH == ZentaraLiveAPI.ModeSql
            ? Map(("uuid", PlayerData.Store.GetString(PlayerData.UUID)), ("email", Email), ("casinoID", casinoID),
                ("managementID", ManagementID), ("playerID", playerID), ("lastName", lastName))
            : Map(("email", Email), ("casinoID", casinoID), ("mgmtID", ManagementID), ("playerID", playerID), ("lastName", lastName));
        var call = new ClsAsyncRestCall();
        call.URLRestCall(prams, ZentaraLiveAPI.AWSGetWaitingLisyByPlayer_URL, true, ZentaraLiveAPI.AWSGetWaitingLisyByPlayer,
            HttpMethod.Post, completion, error, false);
        return call;
    }

    /// <summary>The join body for these games.</summary>
    public static WaitListCall JoinBody(string casinoID, string? playerID, List<WaitListArray> games) => new()
    {
        email = Email,
        casinoID = casinoID,
        mgmtID = ManagementID,
        playerID = playerID,
        WaitListArray = games,
    };

    /// <summary>Joins the games' waiting lists with the player's own bearer token.</summary>
    public static ClsAsyncRestCall Join(WaitListCall body, CallCompleteCallback completion, ErrorCallback error)
    {
        var call = new ClsAsyncRestCall();
        call.URLRestCallJsonObj(body.ToJson(), ZentaraLiveAPI.AWSAddToWatingList_URL, true, true, ZentaraLiveAPI.AWSAddToWatingList,
            HttpMethod.Post, completion, error, false);
        return call;
    }

    /// <summary>The player's linked cards: of one room, or of every room for an empty ID.</summary>
    public static ClsAsyncRestCall Cards(string casinoID, AWSCallCompleteCallback completion, ErrorCallback error)
    {
        var call = new ClsAsyncRestCall();
        call.AWSURLRestCall(Map(("email", Email), ("mgmtID", ManagementID), ("CasinoId", casinoID)),
            ZentaraLiveAPI.AWSGetZTAUserProfile_URL, true, ZentaraLiveAPI.AWSGetZTAUserProfile, HttpMethod.Post, completion, error, false);
        return call;
    }

    /// <summary>Links a card (number and last name as typed) to the signed-in account.</summary>
    public static ClsAsyncRestCall LinkCard(string casinoID, string lastName, string playerID,
        CallCompleteCallback completion, ErrorCallback error)
    {
        var call = new ClsAsyncRestCall();
        call.URLRestCall(Map(("casinoID", casinoID), ("lastName", lastName), ("playerID", playerID), ("email", Email), ("mgmtID", ManagementID)),
            ZentaraLiveAPI.AWSAddPlayerCard_URL, true, ZentaraLiveAPI.AWSAddPlayerCard, HttpMethod.Post, completion, error, false);
        return call;
    }
}
