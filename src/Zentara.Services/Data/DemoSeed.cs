/*
 * Builds the demo rooms with their games, tournaments, clocks and adverts in memory; Catalogue
 * stores them or keeps the extra ones in memory. Make walks the regions and calls AddRoom for each
 * room, then MakeAdverts picks from the finished list. The rooms share one seeded generator, so
 * adding, removing or reordering a single draw changes what comes after it. Rows are tied together
 * by CasinoId.
 */
using System.Globalization;

namespace Zentara.Services.Data;

/// <summary>
/// The demo card rooms, made by code from a fixed seed so every installation gets the same set:
/// dense around Las Vegas, and smaller groups in other US poker regions.
/// </summary>
internal static class DemoSeed
{
    /// <summary>
    /// Count is the number of demo rooms, and Zone is the time zone ID that Catalogue looks up.
    /// Cities and Streets are drawn evenly by index, so a repeated entry is more likely: "Las
    /// Vegas" fills three of six places and gets about half the rooms there.
    /// </summary>
    private sealed record Region(string Name, double Lat, double Lng, double RadiusMiles, int Count, string Zone,
        string State, string AreaCode, string[] Cities, string[] Streets);

    /// <summary>
    /// The order matters, since IDs run on from region to region: Las Vegas takes 1001 to 1030 and
    /// Reno 1031 to 1037. The counts add up to 78 rooms.
    /// </summary>
    private static readonly Region[] Regions =
    [
        new("Las Vegas", 36.114647, -115.17281, 12, 30, "America/Los_Angeles", "NV", "702",
            ["Las Vegas", "Las Vegas", "Las Vegas", "Henderson", "North Las Vegas", "Paradise"],
            ["Las Vegas Blvd S", "Flamingo Rd", "Tropicana Ave", "Fremont St", "Boulder Hwy", "Sahara Ave", "Rainbow Blvd", "Charleston Blvd"]),
        new("Reno", 39.5296, -119.8138, 6, 7, "America/Los_Angeles", "NV", "775",
            ["Reno", "Sparks"], ["N Virginia St", "S Virginia St", "Victorian Ave", "Kietzke Ln"]),
        new("Los Angeles", 33.95, -118.25, 14, 9, "America/Los_Angeles", "CA", "310",
            ["Gardena", "Commerce", "Bell Gardens", "Hawaiian Gardens", "Inglewood"], ["Vermont Ave", "Telegraph Rd", "Florence Ave", "Carson St"]),
        new("San Diego", 32.80, -117.05, 12, 5, "America/Los_Angeles", "CA", "619",
            ["San Diego", "El Cajon", "Lakeside"], ["Mission Gorge Rd", "Main St", "Old Hwy 80"]),
        new("Phoenix", 33.45, -111.95, 15, 5, "America/Phoenix", "AZ", "480",
            ["Phoenix", "Scottsdale", "Chandler"], ["Indian Bend Rd", "Wild Horse Pass Blvd", "Talking Stick Way"]),
        new("Atlantic City", 39.3643, -74.4229, 4, 6, "America/New_York", "NJ", "609",
            ["Atlantic City"], ["Boardwalk", "Pacific Ave", "Brigantine Blvd"]),
        new("Biloxi", 30.40, -88.93, 8, 4, "America/Chicago", "MS", "228",
            ["Biloxi", "Gulfport", "D'Iberville"], ["Beach Blvd", "Bayview Ave", "Casino Magic Dr"]),
        new("Chicago", 41.75, -87.65, 15, 4, "America/Chicago", "IL", "773",
            ["Chicago", "Des Plaines", "Elgin"], ["River Rd", "Grove Ave", "Touhy Ave"]),
        new("Detroit", 42.3314, -83.0458, 5, 3, "America/New_York", "MI", "313",
            ["Detroit"], ["Greektown", "W Lafayette Blvd", "Grand River Ave"]),
        new("South Florida", 26.10, -80.20, 14, 5, "America/New_York", "FL", "954",
            ["Hollywood", "Fort Lauderdale", "Hallandale Beach", "Coconut Creek"], ["State Rd 7", "Federal Hwy", "Seminole Way"]),
    ];

    /// <summary>
    /// Thirty first parts and ten second parts give 300 names. The regions' counts together must
    /// not exceed that, or the search for an unused name in AddRoom would never end.
    /// </summary>
    private static readonly string[] NameFirst =
    [
        "Silver", "Golden", "Desert", "Neon", "Lucky", "Royal", "Copper", "Red Rock", "Blue Moon", "Diamond", "Sunset",
        "High Desert", "Emerald", "Crystal", "Starlight", "Canyon", "Mesa", "Jackpot", "Ace High", "Riverboat", "Harbor",
        "Boardwalk", "Lakeside", "Grand", "Pioneer", "Wild West", "Oasis", "Coral", "Summit", "Twin Pines",
    ];

    private static readonly string[] NameSecond =
        ["Spur", "Saloon", "Palace", "Club", "Lounge", "Card Club", "Poker Room", "Casino", "Gaming Hall", "Card House"];

    /// <summary>
    /// Code, Min and Max together must differ between entries, because with the room's ID they form
    /// the primary key of RoomGames. AddRoom also tests for the code "NLH" to put those games first
    /// and give them more tables.
    /// </summary>
    private static readonly (string Code, string Name, int Min, int Max, string Desc)[] GameMenu =
    [
        ("NLH", "NL Holdem", 1, 2, "No-Limit Texas Hold'em, $1/$2 blinds"),
        ("NLH", "NL Holdem", 1, 3, "No-Limit Texas Hold'em, $1/$3 blinds"),
        ("NLH", "NL Holdem", 2, 5, "No-Limit Texas Hold'em, $2/$5 blinds"),
        ("NLH", "NL Holdem", 5, 10, "No-Limit Texas Hold'em, $5/$10 blinds"),
        ("LHE", "Limit Holdem", 4, 8, "Fixed-Limit Texas Hold'em, $4/$8"),
        ("LHE", "Limit Holdem", 8, 16, "Fixed-Limit Texas Hold'em, $8/$16"),
        ("PLO", "PL Omaha", 1, 2, "Pot-Limit Omaha, $1/$2 blinds"),
        ("PLO", "PL Omaha", 2, 5, "Pot-Limit Omaha, $2/$5 blinds"),
        ("O8", "Omaha HiLo", 4, 8, "Limit Omaha Hi-Lo, $4/$8"),
        ("STUD", "7 Card Stud", 5, 10, "Seven Card Stud, $5/$10"),
        ("MIX", "Mixed Games", 10, 20, "H.O.R.S.E. rotation, $10/$20"),
    ];

    private static readonly string[] Managers =
        ["Ann Carter", "Luis Ortega", "Mei Chen", "Dave Kowalski", "Rita Alvarez", "Sam Okafor", "Jill Brennan", "Tom Nguyen", "Paula Reyes", "Greg Holt"];

    /// <summary>
    /// The description is more than display text: AddRoom searches it for the level length, so
    /// rewording "15-minute" changes the clock.
    /// </summary>
    private static readonly (string Name, string Description, int Fee)[] TournamentMenu =
    [
        ("Morning Deepstack", "20,000 chips, 20-minute levels, re-entry through level 6.", 80),
        ("Noon NL Holdem", "15,000 chips, 20-minute levels, one re-entry.", 60),
        ("Afternoon Turbo", "10,000 chips, 15-minute levels, freeze-out.", 50),
        ("Evening Bounty", "25,000 chips, 25-minute levels, $25 on every head.", 150),
        ("Night Owl Special", "12,000 chips, 15-minute levels, re-entry all night.", 40),
        ("Sunday Major", "40,000 chips, 30-minute levels, guaranteed prize pool.", 400),
        ("Seniors Freeze-out", "20,000 chips, 20-minute levels, players 50 and over.", 100),
        ("PLO Thursday", "15,000 chips, 20-minute levels, pot-limit Omaha.", 120),
    ];

    /// <summary>
    /// Games, tournaments and clocks are flat lists, one entry for each table row. Catalogue
    /// attaches them to their rooms by CasinoId.
    /// </summary>
    internal sealed record SeedSet(List<Room> Rooms, List<RoomGame> Games, List<DailyTournament> Tournaments,
        List<ClockDefinition> Clocks, List<Advert> Adverts);

    /// <summary>The demo set; <paramref name="extraRooms"/> more rooms spread over all regions for load tests.</summary>
    internal static SeedSet Make(ZipCodes zips, int extraRooms = 0)
    {
        var rng = new Random(20250307);
        var set = new SeedSet([], [], [], [], []);
        var usedNames = new HashSet<string>();
        // Demo IDs must keep four digits: Catalogue.Load recognises the extra rooms by an ID
        // longer than that.
        int id = 1001;
        foreach (var region in Regions)
            for (int i = 0; i < region.Count; i++)
                AddRoom(set, region, rng, zips, usedNames, id++, unique: true);
        // A generator of its own keeps the extra rooms independent of how many draws the demo
        // rooms used, and a larger extraRooms only appends to the same sequence.
        var bulk = new Random(42);
        // Takes the regions in turn, so with ten regions rooms 0 and 10 both fall in Las Vegas,
        // within 8 × 12 = 96 miles. IDs from 100001 stay within the six digits that ClubPlayers
        // accepts for up to 899,999 extra rooms.
        for (int i = 0; i < extraRooms; i++)
            AddRoom(set, Regions[i % Regions.Length], bulk, zips, usedNames, 100001 + i, unique: false, radiusScale: 8);
        MakeAdverts(set);
        return set;
    }

    /// <summary>
    /// Adds one room and its dependent rows to the set. With unique false the name carries the
    /// room's number, so any count of rooms can be named.
    /// </summary>
    private static void AddRoom(SeedSet set, Region region, Random rng, ZipCodes zips, HashSet<string> usedNames,
        int number, bool unique, double radiusScale = 1)
    {
        string casinoId = number.ToString(CultureInfo.InvariantCulture);
        string name;
        do
        {
            // HashSet.Add returns false for a name already taken, and then both parts are drawn
            // again. A numbered name passes the first time, as the numbers differ.
            name = $"{NameFirst[rng.Next(NameFirst.Length)]} {NameSecond[rng.Next(NameSecond.Length)]}";
            if (!unique) name += $" {number}";
        } while (!usedNames.Add(name));

        // A random point within the region's radius (uniform over the disc).
        double distance = region.RadiusMiles * radiusScale * Math.Sqrt(rng.NextDouble());
        double bearing = rng.NextDouble() * 2 * Math.PI;
        // Bearing 0 points north and a quarter turn points east. A degree of latitude is taken as
        // 69 miles, and one of longitude shrinks with the cosine of the latitude: near Las Vegas
        // it is about 55.7 miles, so 12 miles is 0.174 degrees north but 0.215 degrees east.
        double lat = region.Lat + distance / 69.0 * Math.Cos(bearing);
        double lng = region.Lng + distance / (69.0 * Math.Cos(region.Lat * Math.PI / 180)) * Math.Sin(bearing);
        // Rounded before the ZIP lookup, so the ZIP belongs to the very position that is stored.
        lat = Math.Round(lat, 6);
        lng = Math.Round(lng, 6);
        string zip = zips.Nearest(lat, lng).Zip;
        // Keeps letters and digits only, so "Red Rock Card Club" becomes "redrockcardclub", fit
        // for a host name and a profile link.
        string slug = new string(name.ToLowerInvariant().Where(char.IsLetterOrDigit).ToArray());
        // From 1 to 4, as the upper bound of Next is exclusive. It scales tables, bonus, games and
        // entrants, and size - 1 indexes the four adjectives in the description, so a wider range
        // needs more adjectives.
        int size = 1 + rng.Next(4);
        bool waitList = rng.NextDouble() < 0.6;
        bool tournReg = rng.NextDouble() < 0.5;
        // Held in a local because it decides three things: the flag, the tournament text and
        // whether tournaments are made at all.
        bool tournInfo = rng.NextDouble() < 0.85;
        // An initializer runs its assignments in written order, so moving a property that draws
        // from rng changes the generated data. The 555-01xx numbers and .example hosts are
        // reserved for fictional use and reach nobody.
        var room = new Room
        {
            CasinoId = casinoId,
            ManagementId = "M" + (10 + rng.Next(12)).ToString(CultureInfo.InvariantCulture),
            ShortName = name,
            Lat = lat,
            Lng = lng,
            Address = $"{100 + rng.Next(8900)} {region.Streets[rng.Next(region.Streets.Length)]}",
            City = region.Cities[rng.Next(region.Cities.Length)],
            State = region.State,
            Zipcode = zip,
            Region = region.Name,
            TimeZone = region.Zone,
            Manager = Managers[rng.Next(Managers.Length)],
            Phone = $"({region.AreaCode}) 555-01{rng.Next(100):00}",
            Email = $"poker@{slug}.example",
            Web = $"https://{slug}.example/poker",
            Twitter = rng.NextDouble() < 0.7 ? $"https://x.com/{slug}" : "",
            Facebook = rng.NextDouble() < 0.7 ? $"https://www.facebook.com/{slug}" : "",
            Instagram = rng.NextDouble() < 0.5 ? $"https://www.instagram.com/{slug}" : "",
            Description = $"<b>{name}</b> is a {new[] { "cosy", "busy", "friendly", "lively" }[size - 1]} {size * 6}-table poker room in {region.Cities[0]}. " +
                          "Free parking, comps for every hour played, table-side food service. Open 24 hours.",
            PromoText = $"<b>High Hand Bonus</b> every hour from noon to midnight: ${100 * size} for the best hand.\n" +
                        "<i>Bad Beat Jackpot</i>: aces full beaten by quads or better; the table shares 10%.",
            TournamentText = tournInfo
                ? "Daily tournaments with <b>deep stacks</b> and a fair structure. Late registration through level 6. " +
                  "Seat draws 30 minutes before the start."
                : "",
            EnableTournRegistration = tournReg,
            EnableWaitListRegistration = waitList,
            EnableGameList = rng.NextDouble() < 0.92,
            EnableTournamentInfo = tournInfo,
            Hue = rng.Next(360),
            Size = size,
        };
        set.Rooms.Add(room);

        // Gives 3 to 8 games: 2, plus 0 to 2, plus the size.
        int gameCount = 2 + rng.Next(3) + size;
        // OrderBy takes one random key for each entry, which shuffles the menu, and Take then
        // picks without repeats. The second sort sets the display order: hold'em no-limit first,
        // then by code and lower stake. ToList fixes the result, since enumerating the query again
        // would draw again.
        var picked = GameMenu.OrderBy(_ => rng.Next()).Take(Math.Min(gameCount, GameMenu.Length))
            .OrderBy(g => g.Code == "NLH" ? 0 : 1).ThenBy(g => g.Code).ThenBy(g => g.Min).ToList();
        for (int g = 0; g < picked.Count; g++)
        {
            var menu = picked[g];
            // BaseTables is 0 to size, plus 2 for NLH, minus 1 from a minimum of 5. At size 2, NLH
            // 5/10 gets 1 to 3 tables, while stud 5/10 could come to -1 and is held at 0.
            set.Games.Add(new RoomGame
            {
                CasinoId = casinoId, GameCode = menu.Code, GameName = menu.Name, GameMin = menu.Min, GameMax = menu.Max,
                GameDesc = menu.Desc, DisplayOrder = g,
                BaseTables = Math.Max(0, (menu.Code == "NLH" ? 2 : 0) + rng.Next(size + 1) - (menu.Min >= 5 ? 1 : 0)),
            });
        }

        // Such a room gets neither tournaments nor clocks.
        if (!tournInfo) return;
        int tournaments = 1 + rng.Next(3);
        int[] startHours = [10, 12, 14, 17, 19, 21, 0];
        // The hours are distinct because they are taken from a shuffled list without repeats.
        // Midnight sorts as 24 so that it ends the day: 0, 19 and 12 become 12, 19, 0.
        var hours = startHours.OrderBy(_ => rng.Next()).Take(tournaments).OrderBy(h => h == 0 ? 24 : h).ToArray();
        for (int t = 0; t < tournaments; t++)
        {
            var menu = TournamentMenu[rng.Next(TournamentMenu.Length)];
            // A mask of seven bits: either all are set, or bits 0 and 6 with one of bits 1 to 5. A
            // draw of 2 gives 1 + 64 + 8 = 73.
            int days = rng.NextDouble() < 0.5 ? 0b1111111 : 1 | (1 << 6) | (1 << (1 + rng.Next(5)));
            string tName = $"{menu.Name}";
            // The same menu entry can be drawn twice for a room. The later one gets its hour
            // added, as in "Noon NL Holdem 14h", and since hours differ within a room the names do
            // too.
            if (set.Tournaments.Any(x => x.CasinoId == casinoId && x.TournamentName == tName)) tName += $" {hours[t]:00}h";
            set.Tournaments.Add(new DailyTournament
            {
                CasinoId = casinoId, TournamentName = tName, Description = menu.Description,
                StartTime = $"{hours[t]:00}:00:00", StartDate = "01/01/2025", EndDate = "12/31/2027",
                EntryFee = menu.Fee, Days = days, SortOrder = t,
            });
            // Falls back to 20 minutes when none of the three texts is found, which also covers
            // the "20-minute" entries.
            int levelMinutes = menu.Description.Contains("15-minute") ? 15 : menu.Description.Contains("25-minute") ? 25 : menu.Description.Contains("30-minute") ? 30 : 20;
            // Name, hour, days and fee repeat those of the tournament above, so change them
            // together: hour 19 is "19:00:00" there and minute 1140 here. TGSAKey, such as 1001-2,
            // is a primary key and stays unique because the ID is part of it.
            set.Clocks.Add(new ClockDefinition
            {
                CasinoId = casinoId, TName = tName, TGSAKey = $"{casinoId}-{t + 1}",
                StartMinute = hours[t] * 60, Days = days, LevelSeconds = levelMinutes * 60,
                Levels = 24, BreakEvery = 4, BreakSeconds = 15 * 60,
                PauseLevel = 3 + rng.Next(5), PauseSeconds = 120 + rng.Next(240),
                BuyIn = menu.Fee, StartingStack = menu.Fee >= 150 ? 25000 : 15000,
                MaxEntrants = 30 + rng.Next(20 * size + 40), Limit = "NL",
            });
        }
    }

    private static void MakeAdverts(SeedSet set)
    {
        // Matches the region's name as text, so renaming that region leaves the set without
        // adverts. Demo rooms come first in the list, so extra rooms do not change the choice.
        var featured = set.Rooms.Where(r => r.Region == "Las Vegas").Take(3).ToList();
        // Indexed by the featured room's position, so it needs at least as many entries as Take
        // allows.
        string[] headlines = ["Bad Beat Jackpot over $50,000", "Deepstack Series all month", "Double comps on weekdays"];
        for (int i = 0; i < featured.Count; i++)
            set.Adverts.Add(new Advert
            {
                AdvertId = i + 1, CasinoId = featured[i].CasinoId, Name = featured[i].ShortName, Headline = headlines[i],
                Body = $"Play at {featured[i].ShortName}, {featured[i].Address}, {featured[i].City}.",
                ClickUrl = featured[i].Web, Hue = featured[i].Hue,
            });
    }
}
