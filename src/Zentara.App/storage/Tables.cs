/*
 * Maps the rows of the app's SQLite tables to classes. DB_Func creates the tables from these
 * classes each time it opens the database, and empties them on a new install. Column names and
 * types come from the properties, so renaming a property adds a new column to an existing table
 * and leaves the old values behind under the old name. Classes without a primary key cannot be
 * passed to the library's Update; their rows are changed through SQL or by deleting and inserting.
 */
using SQLite;

namespace Zentara.App.Storage;

// Column names are the database's; they stay as they are.
#pragma warning disable IDE1006

/// <summary>Detail-view count of a casino.</summary>
[Table("Ranked")]
public sealed class Ranked
{
    /// <summary>
    /// SQLite assigns the number on insert. AddToRanked copies it from the stored row into its
    /// replacement, because Update finds the row by this key.
    /// </summary>
    [PrimaryKey, AutoIncrement]
    public int Sakey { get; set; }
    /// <summary>
    /// Holds the count itself: GetRankedCount returns it unchanged, or 0 when the casino has no
    /// row.
    /// </summary>
    public int Average { get; set; }
    public string? CasinoID { get; set; }
    public string? CasinoName { get; set; }
    public string? CasinoAddress { get; set; }
}

/// <summary>A favourite casino of the player.</summary>
[Table("Favorites")]
public sealed class Favorites
{
    /// <summary>
    /// The two IDs together identify a favourite. The table does not enforce this; AddToFavorites
    /// looks for the pair before it inserts.
    /// </summary>
    public string? ManagementID { get; set; }
    public string? CasinoID { get; set; }
}

/// <summary>A casino of the offline cache, as the service sent it when it was first cached.</summary>
[Table("Casinos")]
public sealed class Casinos
{
    /// <summary>
    /// QueryCasinos names its columns one by one, so a property added here stays at its default
    /// there until the query lists it too.
    /// </summary>
    public string? ManagementID { get; set; }
    /// <summary>
    /// Not declared unique: AddToCasinos and ReplaceCasinos drop null and repeated IDs before
    /// inserting. With no declared key, the list order rests on SQLite's own rowid.
    /// </summary>
    public string? CasinoID { get; set; }
    public byte[]? CasinoImage { get; set; }
    public string? DateTimeStamp { get; set; }
    public float Distance { get; set; }
    public string? Description { get; set; }
    /// <summary>Null when the list answer carried no count for the casino.</summary>
    public int? GameCount { get; set; }
    public float Lat { get; set; }
    public float Lng { get; set; }
    public bool EnableGameList { get; set; }
    public bool EnableTournRegistration { get; set; }
    public bool EnableWaitListRegistration { get; set; }
    public string? SmallURL { get; set; }
    public string? ShortName { get; set; }
    public string? MSG { get; set; }
}

[Table("Location")]
public sealed class DB_Location
{
    /// <summary>
    /// Not auto-incremented, so the caller picks the number; inserting a second row with the same
    /// one, such as the default 0, fails.
    /// </summary>
    [PrimaryKey]
    public int Sakey { get; set; }
    public double Latitude { get; set; }
    public double Longitude { get; set; }
    public string? Provider { get; set; }
    public string? LocationName { get; set; }
    public string? LocationZip { get; set; }
    /// <summary>
    /// Stored as text rather than ticks, because DB_Func opens its connections with
    /// storeDateTimeAsTicks off.
    /// </summary>
    public DateTime LastUpdate { get; set; }
    public bool NotifiedUser { get; set; }
}

[Table("AppSettings")]
public sealed class DB_Settings
{
    /// <summary>
    /// The key is this number, not the name, so the table itself accepts two rows with one
    /// SettingName.
    /// </summary>
    [PrimaryKey, AutoIncrement]
    public int Sakey { get; set; }
    public string? SettingName { get; set; }
    public string? SettingValue { get; set; }
}

[Table("Messages")]
public sealed class DB_Messages
{
    [PrimaryKey, AutoIncrement]
    public int Sakey { get; set; }
    public string? MessageID { get; set; }
}

[Table("Zipcodes")]
public sealed class Zipcodes
{
    /// <summary>
    /// A number keeps no leading zeros: 02134 is held as 2134. LocationZip and the zipcode of
    /// Details are text, so comparing them with this needs a conversion.
    /// </summary>
    public int Zip { get; set; }
    public float Latitude { get; set; }
    public float Longitude { get; set; }
}

[Table("Details")]
public sealed class Details
{
    public string? casinodescription { get; set; }
    public string? shortName { get; set; }
    public bool active { get; set; }
    public float lat { get; set; }
    public float lng { get; set; }
    public string? contact_number { get; set; }
    public string? email { get; set; }
    public string? manager { get; set; }
    public string? web_address { get; set; }
    public string? twitter { get; set; }
    public string? facebook { get; set; }
    public string? physical_address { get; set; }
    public string? zipcode { get; set; }
    public string? city { get; set; }
    public string? state { get; set; }
    /// <summary>
    /// A column separate from casinodescription; filling one leaves the other null.
    /// </summary>
    public string? description { get; set; }
    public string? promotext { get; set; }
    public string? tournamenttext { get; set; }
    public string? smallURL { get; set; }
    public string? medURL { get; set; }
    public string? largURL { get; set; }
    public bool enableGameList { get; set; }
    public bool enableTournRegistration { get; set; }
    public bool enableWaitListRegistration { get; set; }
    public string? managementID { get; set; }
    public string? casinoID { get; set; }
    public string? MSG { get; set; }
}

[Table("WaitingList")]
public sealed class WaitingList
{
    public string? casinoID { get; set; }
    public int gamecount { get; set; }
    public string? gamecode { get; set; }
    public string? gamename { get; set; }
    public string? MSG { get; set; }
}

[Table("AddedToWaitingList")]
public sealed class AddedToWaitingList
{
    public string? casinoID { get; set; }
    public string? gamename { get; set; }
    public string? gamecode { get; set; }
    public string? gamemax { get; set; }
    public string? gamemin { get; set; }
    public string? mid { get; set; }
    public int toggledUser { get; set; }
    public int toggledServer { get; set; }
    /// <summary>
    /// Kept as text under the same connection setting as LastUpdate in DB_Location.
    /// </summary>
    public DateTime time { get; set; }
}
