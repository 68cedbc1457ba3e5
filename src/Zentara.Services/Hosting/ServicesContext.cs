using Zentara.Services.Data;
using Zentara.Services.Live;

namespace Zentara.Services.Hosting;

/// <summary>Everything the endpoints share: data, secrets, clock, live simulation.</summary>
internal sealed class ServicesContext
{
    internal required string DataDirectory { get; init; }
    internal required EmbeddedServicesOptions Options { get; init; }
    internal required ServiceSecrets Secrets { get; init; }
    internal required TimeProvider Clock { get; init; }
    internal required Database Database { get; init; }
    internal required Catalogue Catalogue { get; init; }
    internal required ZipCodes Zips { get; init; }
    internal required TokenIssuer Tokens { get; init; }
    internal required LiveFloor Floor { get; init; }
    internal required TournamentClocks Clocks { get; init; }
    internal required IAccountStore Accounts { get; init; }

    internal static ServicesContext Create(EmbeddedServicesOptions options)
    {
        string dir = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(dir);
        // Only the owner may enter the folder: the database's journal files are made with the default mode.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var clock = options.Clock ?? TimeProvider.System;
        var secrets = ServiceSecrets.LoadOrCreate(dir);
        var database = new Database(dir);
        database.CreateSchema();
        var zips = ZipCodes.Load();
        var catalogue = Catalogue.Load(database, zips, options.ExtraGeneratedRooms);
        return new ServicesContext
        {
            DataDirectory = dir,
            Options = options,
            Secrets = secrets,
            Clock = clock,
            Database = database,
            Catalogue = catalogue,
            Zips = zips,
            Tokens = new TokenIssuer(secrets.SigningKey, clock),
            Floor = new LiveFloor(clock),
            Clocks = new TournamentClocks(clock),
            Accounts = new AccountStore(database, clock),
        };
    }
}
