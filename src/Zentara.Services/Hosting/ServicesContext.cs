/*
 * Builds the one set of objects that the endpoints share and holds them in init-only properties.
 * Create works in order of need: the data folder first, then the secrets and the database inside
 * it, then the catalogue, which takes both the database and the ZIP codes. The two steps that can
 * meet damaged files report to the same SetAside list.
 */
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
    /// <summary>Damaged files set aside at this start (their new names); empty on a normal start.</summary>
    internal required List<string> SetAside { get; init; }

    internal static ServicesContext Create(EmbeddedServicesOptions options)
    {
        string dir = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(dir);
        // Only the owner may enter the folder: the database's journal files are made with the default mode.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A clock given in the options replaces the system's. Tokens, floor, tournament clocks and
        // accounts all receive this same instance, so they agree on the time.
        var clock = options.Clock ?? TimeProvider.System;
        var setAside = new List<string>();
        bool recover = options.RecoverDamagedData;
        // Needs the folder to exist already. The signing key loaded here goes to the TokenIssuer
        // below.
        var secrets = DamagedData.OpenOrSetAside(() => ServiceSecrets.LoadOrCreate(dir), recover, setAside, null,
            Path.Combine(dir, ServiceSecrets.FileName));
        var database = new Database(dir);
        var zips = ZipCodes.Load();
        // Schema creation and loading share one delegate, so damage found by either is handled
        // alike. The write-ahead log and shared-memory files are named with the main file because
        // the three belong together: an old log must not meet a new database.
        var catalogue = DamagedData.OpenOrSetAside(() =>
        {
            database.CreateSchema();
            return Catalogue.Load(database, zips, options.ExtraGeneratedRooms);
        }, recover, setAside, database.ReleaseConnections, database.Path, database.Path + "-wal", database.Path + "-shm");
        return new ServicesContext
        {
            SetAside = setAside,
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
