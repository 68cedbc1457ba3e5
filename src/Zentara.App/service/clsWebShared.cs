using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;
using Zentara.App.Shell;

namespace Zentara.App.Service;

// Wire names are the services' member names, including the case twins; they stay as they are.
#pragma warning disable IDE1006

/// <summary>Container of the records the services answer with.</summary>
public static class clsWebShared
{
    /// <summary>
    /// The union of every answer of the services: an answer fills the members it carries,
    /// the rest keep their defaults (absent, 0, false; <see cref="Latitude"/> and
    /// <see cref="Longitude"/> -1; <see cref="gameCount"/> absent).
    /// </summary>
    public sealed class ReturnObject
    {
        // Casino of a list.
        public string? casinoID { get; set; }
        public string? managementID { get; set; }
        public string? shortName { get; set; }
        public float distance { get; set; }
        public int? gameCount { get; set; }
        public string? smallURL { get; set; }
        public float lat { get; set; }
        public float lng { get; set; }
        public bool enableTournRegistration { get; set; }
        public bool enableWaitListRegistration { get; set; }
        public bool enableGameList { get; set; }
        public string? description { get; set; }
        public bool hiddenFromList { get; set; }

        // Casino detail.
        public string? casinodescription { get; set; }
        public string? contact_number { get; set; }
        public string? email { get; set; }
        public string? manager { get; set; }
        public string? web_address { get; set; }
        public string? twitter { get; set; }
        public string? facebook { get; set; }
        public string? instagram { get; set; }
        public string? physical_address { get; set; }
        public string? zipcode { get; set; }
        public string? city { get; set; }
        public string? state { get; set; }
        public string? promotext { get; set; }
        public string? tournamenttext { get; set; }
        public string? medURL { get; set; }
        public string? largURL { get; set; }
        public string? registrationUrl { get; set; }
        public bool active { get; set; }
        public bool enableTournamentInfo { get; set; }

        // Room registration settings.
        public string? tournamentRegNote { get; set; }
        public string? tournamentRegVoidNote { get; set; }
        public string? bannedMessage { get; set; }
        public string? optionalFeeLabel { get; set; }
        public bool liveGamePit { get; set; }
        public string? tournamentRegEmail { get; set; }
        public string? tournamentResNote { get; set; }
        public string? waiverNote { get; set; }
        public string? rewardSignUpUrl { get; set; }
        public string? domesticWireEmail { get; set; }
        public bool liveGamePoker { get; set; }
        public bool enableWaitListInfo { get; set; }
        public string? cashierCheckEmail { get; set; }
        public string? majorevent { get; set; }
        public string? zipCode { get; set; }
        public bool enableTournReservation { get; set; }
        public string? waitListSignUpEmail { get; set; }
        public string? tournamentResVoidEmail { get; set; }
        public string? internationalWireNote { get; set; }
        public string? tournamentRegVoidEmail { get; set; }
        public string? largeURL { get; set; }
        public string? bannerURL { get; set; }
        public string? domesticWireNote { get; set; }
        public string? lastEdit { get; set; }
        public string? playerIDLabel { get; set; }
        public string? region { get; set; }
        public string? internationalWireEmail { get; set; }
        public string? cashierCheckNote { get; set; }
        public string? tournamentResVoidNote { get; set; }
        public string? tournamentResEmail { get; set; }
        public string? address { get; set; }
        public string? waitListSignUpNote { get; set; }
        public string? responsibleGamingNote { get; set; }

        // Most-viewed casinos.
        public int Average { get; set; }
        public string? CasinoName { get; set; }
        public string? CasinoAddress { get; set; }

        // Messages, alerts and version check.
        public string? MSG { get; set; }
        public string? Msg { get; set; }
        public string? VRESP { get; set; }
        public bool MIN { get; set; }
        public bool SUG { get; set; }
        public bool MAINT { get; set; }
        public bool ERR { get; set; }
        public bool TEST { get; set; }
        public string? ImageURL { get; set; }
        public string? MSGID { get; set; }
        public string? URL { get; set; }
        public bool ViewOnce { get; set; }
        public string? AlertMSG { get; set; }
        public int INTERVAL { get; set; }

        // Adverts.
        public string? AdURL { get; set; }
        public string? AdImage { get; set; }
        public string? ClickURL { get; set; }
        public string? BannerClickURL { get; set; }
        public string? BannerURL { get; set; }
        public string? BannerImageURL { get; set; }
        public string? VideoClickURL { get; set; }
        public string? VideoURL { get; set; }
        public string? CasinoID { get; set; }
        public string? Name { get; set; }
        public int AdvertID { get; set; }

        // Tournament clock.
        public string? TName { get; set; }
        public string? TSAKey { get; set; }
        public string? TGSAKey { get; set; }
        public string? LevelCurrent { get; set; }
        public string? LevelTotalSecs { get; set; }
        public string? LevelRemainingSecs { get; set; }
        public string? LevelType { get; set; }
        public string? ServerTime { get; set; }
        public string? NumEntrants { get; set; }
        public string? Limit { get; set; }
        public string? BringIn { get; set; }
        public string? ClockState { get; set; }
        public string? TotalPrizePaid { get; set; }
        public string? NextPrizePayout { get; set; }
        public string? AppVersion { get; set; }
        public string? WorkstationName { get; set; }
        public string? NextAnte { get; set; }
        public string? NextBlinds { get; set; }
        public string? NextLimits { get; set; }
        public string? TotalChips { get; set; }
        public string? AverageChips { get; set; }
        public string? MinsToBreak { get; set; }
        public string? ChopValue { get; set; }
        public string? BigBlind { get; set; }
        public string? SmallBlind { get; set; }
        public string? NumUnpaid { get; set; }
        public string? NextBringIn { get; set; }
        public string? CurrentTime { get; set; }
        public string? WebTime { get; set; }
        public string? PrizePool { get; set; }
        public string? NumRemaining { get; set; }
        public string? Ante { get; set; }
        public string? NumPaid { get; set; }
        public bool MultiDay { get; set; }
        public bool ShowPlayerStats { get; set; }
        public bool ShowPrizePool { get; set; }
        public bool ShowAverageChips { get; set; }
        public bool ShowChopValue { get; set; }
        public bool ShowNextBlinds { get; set; }
        public bool ShowNextBreak { get; set; }
        public int OffsetSecs { get; set; }
        public int TransNum { get; set; }
        public int Interval { get; set; }

        // Daily tournament.
        public string? tournamentName { get; set; }
        public string? startTime { get; set; }
        public string? startDate { get; set; }
        public string? endDate { get; set; }
        public string? dailydescription { get; set; }
        public string? sortOrder { get; set; }
        public string? Status { get; set; }
        public string? lastTrans { get; set; }
        public double entryFee { get; set; }
        public bool sun { get; set; }
        public bool mon { get; set; }
        public bool tue { get; set; }
        public bool wed { get; set; }
        public bool thu { get; set; }
        public bool fri { get; set; }
        public bool sat { get; set; }
        public int LastTrans { get; set; }

        // Games, limits and live games.
        public string? gamename { get; set; }
        public int min { get; set; }
        public int max { get; set; }
        public string? name { get; set; }
        public int gamecount { get; set; }
        public List<string>? CasinoList { get; set; }
        public string? gameCode { get; set; }
        public string? gamecode { get; set; }
        public string? gametype { get; set; }
        public string? gamedesc { get; set; }
        public string? game { get; set; }
        public string? playername { get; set; }
        public string? entrytime { get; set; }
        public string? lastupdatedtm { get; set; }
        public string? lastupdate { get; set; }
        public int gamemin { get; set; }
        public int gamemax { get; set; }
        public int displayorder { get; set; }
        public int interestlist { get; set; }
        public int playercount { get; set; }
        public int waitlistcount { get; set; }
        /// <summary>Minutes a new name on the game's list is expected to wait; null when the services give none.</summary>
        public int? estimatedwait { get; set; }
        /// <summary>When the room last reported the figures, and the time of the answer (the services' clock, UTC).</summary>
        public string? reportedat { get; set; }
        public string? servertime { get; set; }
        public int count { get; set; }
        public bool called { get; set; }

        // Position of a zip code.
        public float Latitude { get; set; } = -1;
        public float Longitude { get; set; } = -1;

        // Call status.
        public string? ErrorMsg { get; set; }
        public string? errorMessage { get; set; }
        public string? ErrorCode { get; set; }
        public string? ErrorMessage { get; set; }
        public string? DevMessage { get; set; }
        public string? size { get; set; }
        public bool Success { get; set; }
        public int returnCode { get; set; }
        public int status { get; set; }
        public Errors? errors { get; set; }

        // Favourites.
        public string? FAVS { get; set; }

        // Player, player's card and waiting lists.
        public string? id { get; set; }
        public string? lastName { get; set; }
        public string? playerID { get; set; }
        public string? ManagementID { get; set; }
        public string? mgmtID { get; set; }
        public string? playerid { get; set; }
        public string? callflag { get; set; }
        public string? customersakey { get; set; }
        public string? tregVerifiedDate { get; set; }
        public string? playerName { get; set; }
        public string? casinoid { get; set; }
        public int userID { get; set; }
        public int userProfileID { get; set; }
        public int toggledServer { get; set; }
        public int toggledUser { get; set; }
        public int customerSAKey { get; set; }
        public int pitid { get; set; }
        public DateTime time { get; set; }
        public List<PlayerWaitListGames>? ListOfGames { get; set; }
        public PlayerWaitLists? playerWaitLists { get; set; }
        public Payload? payload { get; set; }

        // Enciphered answer envelope.
        public string? z { get; set; }
        public string? k { get; set; }
        public string? key { get; set; }
    }

    /// <summary>The favourites answer read on its own.</summary>
    public sealed class FavReturn
    {
        public string? FAVS { get; set; }
        public string? MSG { get; set; }
    }

    /// <summary>Error details some answers nest under "errors".</summary>
    public sealed class Errors
    {
        public string? errors { get; set; }
    }

    /// <summary>One game of the player's waiting lists in a room.</summary>
    public sealed class PlayerWaitListGames
    {
        public string? GameName { get; set; }
        public string? EntryTime { get; set; }
        public bool HoldFlag { get; set; }
        public string? GameCode { get; set; }
        public bool CallFlag { get; set; }
        public string? CallTime { get; set; }
        public int DisplayOrder { get; set; }
        public int ReturnCode { get; set; }
        public string? ErrorMessage { get; set; }
    }

    /// <summary>The player's waiting lists as some cloud answers nest them.</summary>
    public sealed class PlayerWaitLists
    {
        public string? playerID { get; set; }
        public string? casinoID { get; set; }
        public List<PlayerWaitListGames>? ListOfGames { get; set; }
    }

    /// <summary>A detail-view count on its way from the view counter to the database.</summary>
    public sealed class Ranked
    {
        public int Average { get; set; }
        public string? CasinoID { get; set; }
        public string? CasinoName { get; set; }
        public string? CasinoAddress { get; set; }
    }

    /// <summary>The tokens of a token-service answer.</summary>
    public sealed class Payload
    {
        public int memberId { get; set; }
        public string jwt { get; set; } = "";
        public string refreshToken { get; set; } = "";
    }
}

/// <summary>
/// The JSON mapper as the service client uses it. The lenient form logs every member that
/// cannot be converted and carries on, so one bad member leaves its field at the default and
/// the rest of the answer still arrives; the strict form throws.
/// </summary>
public static class WebJson
{
    /// <summary>Shared so that contracts are built once per record type.</summary>
    public static readonly IContractResolver Resolver = new WireContractResolver();

    private static readonly JsonSerializerSettings StrictSettings = new()
    {
        ContractResolver = Resolver,
    };

    private static readonly JsonSerializerSettings LenientSettings = new()
    {
        ContractResolver = Resolver,
        Error = HandleDeserializationError,
    };

    /// <summary>
    /// Parses <paramref name="json"/> leniently; null when the text is not of the record's shape
    /// (not JSON, an array where an object is expected, or the reverse).
    /// </summary>
    public static T? Lenient<T>(string? json) where T : class
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            // A cut-off or garbled text is no answer at all, not a half-filled record.
            if (!IsWellFormed(json)) return null;
            return JsonConvert.DeserializeObject<T>(json, LenientSettings) ?? WithoutMisplacedContainers<T>(json);
        }
        catch (JsonException ex)
        {
            // The mapper gives up on text it cannot step over (it would loop); try once more without such members.
            AppLog.Log("HandleDeserializationError .................... " + ex.Message);
            try
            {
                return WithoutMisplacedContainers<T>(json);
            }
            catch (JsonException again)
            {
                AppLog.Log("HandleDeserializationError .................... " + again.Message);
                return null;
            }
        }
    }

    /// <summary>
    /// The mapper cannot step over a member of the wrong kind (an object where a number belongs,
    /// a flag where a number belongs, ...): it drops the whole answer. Such members are taken out
    /// (each logged, its field keeps the default) and the rest is read again. Null when the text
    /// is not of the record's shape.
    /// </summary>
    private static T? WithoutMisplacedContainers<T>(string json) where T : class
    {
        JToken root;
        using (var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None })
            root = JToken.ReadFrom(reader);
        var contract = Resolver.ResolveContract(typeof(T));
        bool shapeFits = contract is JsonArrayContract ? root.Type == JTokenType.Array : root.Type == JTokenType.Object;
        if (!shapeFits || !RemoveMisplacedContainers(root, typeof(T)))
            return null;
        return JsonConvert.DeserializeObject<T>(root.ToString(Formatting.None), LenientSettings);
    }

    /// <summary>Removes the members whose kind cannot stand for their field (<see cref="IsMisplaced"/>); true when it removed any.</summary>
    private static bool RemoveMisplacedContainers(JToken token, Type type)
    {
        bool removed = false;
        switch (Resolver.ResolveContract(type))
        {
            case JsonObjectContract record when token is JObject obj:
                foreach (var member in obj.Properties().ToList())
                {
                    var field = record.Properties.GetClosestMatchProperty(member.Name);
                    if (field?.PropertyType == null || field.Ignored)
                        continue;
                    if (IsMisplaced(member.Value, field.PropertyType))
                    {
                        AppLog.Log("HandleDeserializationError .................... " + member.Path + ": an " + member.Value.Type + " does not fit the field");
                        member.Remove();
                        removed = true;
                    }
                    else
                        removed |= RemoveMisplacedContainers(member.Value, field.PropertyType);
                }
                break;
            case JsonArrayContract list when token is JArray array && list.CollectionItemType is { } itemType:
                foreach (var item in array.ToList())
                {
                    if (IsMisplaced(item, itemType))
                    {
                        AppLog.Log("HandleDeserializationError .................... " + item.Path + ": an " + item.Type + " does not fit the field");
                        item.Remove();
                        removed = true;
                    }
                    else
                        removed |= RemoveMisplacedContainers(item, itemType);
                }
                break;
        }
        return removed;
    }

    /// <summary>
    /// True when the member's JSON kind cannot stand for the field: a container where a value
    /// belongs, a value where a record or list belongs, a flag where a number or date belongs.
    /// The mapper gives up on the whole answer for those (text and numbers it converts or skips).
    /// </summary>
    private static bool IsMisplaced(JToken value, Type type)
    {
        if (value.Type is JTokenType.Null or JTokenType.Undefined)
            return false;
        if (Resolver.ResolveContract(type) is not JsonPrimitiveContract)
            return value.Type is not (JTokenType.Object or JTokenType.Array);
        if (value.Type is JTokenType.Object or JTokenType.Array)
            return true;
        var scalar = Nullable.GetUnderlyingType(type) ?? type;
        if (scalar == typeof(DateTime) || scalar == typeof(DateTimeOffset) || IsNumber(scalar))
            return value.Type == JTokenType.Boolean;
        return false;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
        || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)
        || t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private static bool IsWellFormed(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json));
        try
        {
            int open = 0;
            bool any = false;
            while (reader.Read())
            {
                any = true;
                if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray) open++;
                else if (reader.TokenType is JsonToken.EndObject or JsonToken.EndArray) open--;
            }
            // The reader stops quietly at the end of the text; a container left open is a cut-off answer.
            return any && open == 0;
        }
        catch (JsonReaderException ex)
        {
            AppLog.Log("HandleDeserializationError .................... " + ex.Message);
            return false;
        }
    }

    /// <summary>Parses <paramref name="json"/> without the error handler: any fault throws.</summary>
    public static T? Strict<T>(string json) where T : class =>
        JsonConvert.DeserializeObject<T>(json, StrictSettings);

    /// <summary>Writes a record with the mapper's defaults (declaration order, no indentation, nulls kept).</summary>
    public static string Serialize(object value) => JsonConvert.SerializeObject(value, StrictSettings);

    private static void HandleDeserializationError(object? sender, Newtonsoft.Json.Serialization.ErrorEventArgs e)
    {
        AppLog.Log("HandleDeserializationError .................... " + e.ErrorContext.Error.Message);
        e.ErrorContext.Handled = true;
    }

    /// <summary>
    /// Member names are the property names as declared. A member is matched to the property
    /// of exactly its name; only when there is none is it matched ignoring case, and then to
    /// the first declared of the case twins, so the choice never depends on reflection order.
    /// </summary>
    private sealed class WireContractResolver : DefaultContractResolver
    {
        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
        {
            var properties = base.CreateProperties(type, memberSerialization);
            // Metadata tokens follow the order of declaration in the source.
            var order = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .ToDictionary(p => p.Name, p => p.MetadataToken, StringComparer.Ordinal);
            return properties
                .OrderBy(p => p.UnderlyingName is { } n && order.TryGetValue(n, out var t) ? t : int.MaxValue)
                .ToList();
        }
    }
}
