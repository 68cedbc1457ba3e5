namespace Zentara.Services.Data;

/// <summary>A card room as stored (column names = property names).</summary>
internal sealed class Room
{
    public string CasinoId { get; set; } = "";
    public string ManagementId { get; set; } = "";
    public string ShortName { get; set; } = "";
    public double Lat { get; set; }
    public double Lng { get; set; }
    public string Address { get; set; } = "";
    public string City { get; set; } = "";
    public string State { get; set; } = "";
    public string Zipcode { get; set; } = "";
    public string Region { get; set; } = "";
    public string TimeZone { get; set; } = "";
    public string Manager { get; set; } = "";
    public string Phone { get; set; } = "";
    public string Email { get; set; } = "";
    public string Web { get; set; } = "";
    public string Twitter { get; set; } = "";
    public string Facebook { get; set; } = "";
    public string Instagram { get; set; } = "";
    public string Description { get; set; } = "";
    public string PromoText { get; set; } = "";
    public string TournamentText { get; set; } = "";
    public bool EnableTournRegistration { get; set; }
    public bool EnableWaitListRegistration { get; set; }
    public bool EnableGameList { get; set; }
    public bool EnableTournamentInfo { get; set; }
    public int Hue { get; set; }
    public int Size { get; set; }

    /// <summary>Games, tournaments and clocks, filled when the catalogue is loaded.</summary>
    public List<RoomGame> Games { get; } = [];
    public List<DailyTournament> Tournaments { get; } = [];
    public List<ClockDefinition> Clocks { get; } = [];
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;

    /// <summary>The room's place on the unit sphere (for distance searches), set when the catalogue is loaded.</summary>
    internal UnitVector Place { get; set; }

    /// <summary>Cash games running in the latest five-minute slot asked for (see Live.LiveFloor).</summary>
    internal SlotCount? RunningGames { get; set; }

    /// <summary>The room's unchanging members as a list answer writes them (made there on first use).</summary>
    internal ListFragments? ListFragments { get; set; }
}

/// <summary>A cash game a room spreads, with the tables it usually runs.</summary>
internal sealed class RoomGame
{
    public string CasinoId { get; set; } = "";
    public string GameCode { get; set; } = "";
    public string GameName { get; set; } = "";
    public int GameMin { get; set; }
    public int GameMax { get; set; }
    public string GameDesc { get; set; } = "";
    public int BaseTables { get; set; }
    public int DisplayOrder { get; set; }

    /// <summary>Name as shown on the room's game rows: the stakes, then the game.</summary>
    public string DisplayName => $"{GameMin}-{GameMax} {GameName}";
}

/// <summary>A tournament a room holds every chosen weekday.</summary>
internal sealed class DailyTournament
{
    public string CasinoId { get; set; } = "";
    public string TournamentName { get; set; } = "";
    public string Description { get; set; } = "";
    public string StartTime { get; set; } = "";
    public string StartDate { get; set; } = "";
    public string EndDate { get; set; } = "";
    public double EntryFee { get; set; }
    /// <summary>Bit 0 Sunday … bit 6 Saturday.</summary>
    public int Days { get; set; }
    public int SortOrder { get; set; }

    public bool RunsOn(DayOfWeek day) => (Days & (1 << (int)day)) != 0;
}

/// <summary>A tournament clock: when it starts each day and its level structure.</summary>
internal sealed class ClockDefinition
{
    public string CasinoId { get; set; } = "";
    public string TName { get; set; } = "";
    public string TGSAKey { get; set; } = "";
    /// <summary>Local start, minutes after midnight.</summary>
    public int StartMinute { get; set; }
    public int Days { get; set; }
    public int LevelSeconds { get; set; }
    public int Levels { get; set; }
    public int BreakEvery { get; set; }
    public int BreakSeconds { get; set; }
    /// <summary>Level in which the floor pauses the clock, 0 for none.</summary>
    public int PauseLevel { get; set; }
    public int PauseSeconds { get; set; }
    public int BuyIn { get; set; }
    public int StartingStack { get; set; }
    public int MaxEntrants { get; set; }
    public string Limit { get; set; } = "";
}

internal sealed class Advert
{
    public int AdvertId { get; set; }
    public string CasinoId { get; set; } = "";
    public string Name { get; set; } = "";
    public string Headline { get; set; } = "";
    public string Body { get; set; } = "";
    public string ClickUrl { get; set; } = "";
    public int Hue { get; set; }
}

/// <summary>A room's part of a list answer that does not change: UTF-8 JSON up to the distance's name, and the picture address's tail.</summary>
internal sealed record ListFragments(byte[] Head, byte[] PictureTail);

/// <summary>A count that holds for one time slot (replaced whole, so readers on other threads see one or the other).</summary>
internal sealed record SlotCount(long Slot, int Count);

internal sealed record ZipPosition(string Zip, double Latitude, double Longitude);
