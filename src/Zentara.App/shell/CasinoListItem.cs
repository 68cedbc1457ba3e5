/*
 * Carries one casino's data as a plain mutable record, with no checks or conversion of what it is
 * given. The public constructors differ in which optional details they take, and each first runs
 * the private one, which stores the six values common to them all. A detail that the chosen
 * constructor does not take keeps its type's default (null, 0 or false) until a caller sets the
 * property.
 */
using Zentara.Engine.UI;

namespace Zentara.App.Shell;

/// <summary>What a casino row hands to the detail screen.</summary>
public sealed class CasinoListItem
{
    public string? Name { get; set; }
    public string? CasinoID { get; set; }
    public string? Distance { get; set; }
    public bool Favorite { get; set; }
    public int NumGames { get; set; }
    public string? ManagementID { get; set; }
    public string? Location { get; set; }
    public Image? Icon { get; set; }
    public string? SmallURL { get; set; }
    public string? Description { get; set; }
    /// <summary>
    /// Lat and Lng stay 0 when the constructor used takes no position, so 0/0 can mean "not given"
    /// as well as a real coordinate.
    /// </summary>
    public double Lat { get; set; }
    public double Lng { get; set; }
    /// <summary>
    /// Both registration flags are filled by just one constructor; a row built through another
    /// reads false here, whatever the casino offers.
    /// </summary>
    public bool EnableTournRegistration { get; set; }
    public bool EnableWaitListRegistration { get; set; }

    // The list builds its rows with this one.
    public CasinoListItem(string? name, string? casinoID, string? managementID, string? distance, bool favorite, int numGames,
        string? smallURL, double lat, double lon, bool enableTournRegistration, bool enableWaitListRegistration)
        : this(name, casinoID, managementID, distance, favorite, numGames)
    {
        SmallURL = smallURL;
        Lat = lat;
        Lng = lon;
        EnableTournRegistration = enableTournRegistration;
        EnableWaitListRegistration = enableWaitListRegistration;
    }

    public CasinoListItem(string? name, string? casinoID, string? managementID, string? distance, bool favorite, int numGames,
        double lat, double lng, string? description)
        : this(name, casinoID, managementID, distance, favorite, numGames)
    {
        Lat = lat;
        Lng = lng;
        Description = description;
    }

    public CasinoListItem(string? name, string? casinoID, string? managementID, string? distance, bool favorite, int numGames,
        string? location, string? smallURL)
        : this(name, casinoID, managementID, distance, favorite, numGames)
    {
        Location = location;
        SmallURL = smallURL;
    }

    /// <summary>
    /// Differs from the overload above only in the type of the seventh argument, so a bare null
    /// there is ambiguous and does not compile; cast it to string or Image.
    /// </summary>
    public CasinoListItem(string? name, string? casinoID, string? managementID, string? distance, bool favorite, int numGames,
        Image? icon, string? smallURL)
        : this(name, casinoID, managementID, distance, favorite, numGames)
    {
        Icon = icon;
        SmallURL = smallURL;
    }

    /// <summary>
    /// Takes the icon itself but no address for it, so SmallURL stays null.
    /// </summary>
    public CasinoListItem(string? name, string? casinoID, string? managementID, string? distance, bool favorite, int numGames,
        string? location, Image? icon, double lat, double lng, string? description)
        : this(name, casinoID, managementID, distance, favorite, numGames)
    {
        Location = location;
        Icon = icon;
        Lat = lat;
        Lng = lng;
        Description = description;
    }

    private CasinoListItem(string? name, string? casinoID, string? managementID, string? distance, bool favorite, int numGames)
    {
        Name = name;
        CasinoID = casinoID;
        ManagementID = managementID;
        Distance = distance;
        Favorite = favorite;
        NumGames = numGames;
    }
}
