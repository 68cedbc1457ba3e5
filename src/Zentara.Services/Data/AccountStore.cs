using System.Security.Cryptography;
using System.Text;
using Dapper;

namespace Zentara.Services.Data;

internal sealed class Account
{
    public long UserId { get; set; }
    public string Email { get; set; } = "";
    public string FirstName { get; set; } = "";
    public string LastName { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    public int TokenEpoch { get; set; }
}

internal sealed class PlayerCardRow
{
    public string CasinoId { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public string LastName { get; set; } = "";
}

internal sealed class WaitListRow
{
    public string CasinoId { get; set; } = "";
    public string GameCode { get; set; } = "";
    public int GameMin { get; set; }
    public int GameMax { get; set; }
    public string GameName { get; set; } = "";
    public long EntryUtc { get; set; }
}

/// <summary>
/// What the endpoints need of account storage. <see cref="AccountStore"/> keeps it in the SQLite
/// file; a deployment that outgrows one machine implements it over PostgreSQL with the same statements.
/// </summary>
internal interface IAccountStore
{
    Account? FindByEmail(string email);
    Account? Find(long userId);
    long? Create(string email, string firstName, string lastName, string password);
    Account? CheckPassword(string email, string password);
    void SetPassword(long userId, string password);
    void SignOut(long userId, string deviceId, bool everyDevice);
    string IssueRefreshToken(long userId, string deviceId, TimeSpan lifetime);
    long? SpendRefreshToken(string token, string deviceId);
    string IssueResetToken(long userId, TimeSpan lifetime);
    long? SpendResetToken(string token);
    bool ResetTokenIsLive(string token);
    List<string> Favourites(long userId);
    void AddFavourite(long userId, string casinoId);
    void RemoveFavourite(long userId, string casinoId);
    List<PlayerCardRow> Cards(long userId, string? casinoId);
    void LinkCard(long userId, string casinoId, string playerId, string lastName);
    List<WaitListRow> WaitList(long userId, string casinoId);
    bool JoinWaitList(long userId, string casinoId, RoomGame game);
    Dictionary<(string Code, int Min, int Max), int> WaitListCounts(string casinoId);
    void Delete(long userId);
}

/// <summary>
/// Accounts and what belongs to them: refresh and reset tokens (stored as SHA-256 digests only),
/// favourites, player's cards and waiting-list entries. Every statement is parameterised.
/// </summary>
internal sealed class AccountStore(Database database, TimeProvider clock) : IAccountStore
{
    private long NowUnix => clock.GetUtcNow().ToUnixTimeSeconds();

    internal static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    internal static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public Account? FindByEmail(string email)
    {
        using var db = database.Open();
        return db.QuerySingleOrDefault<Account>("SELECT * FROM Accounts WHERE Email = @email", new { email = email.ToLowerInvariant() });
    }

    public Account? Find(long userId)
    {
        using var db = database.Open();
        return db.QuerySingleOrDefault<Account>("SELECT * FROM Accounts WHERE UserId = @userId", new { userId });
    }

    /// <summary>The new account's ID, or null when the e-mail address is taken.</summary>
    public long? Create(string email, string firstName, string lastName, string password)
    {
        string hash = PasswordHasher.Hash(password);
        using var db = database.Open();
        try
        {
            return db.ExecuteScalar<long>("""
                INSERT INTO Accounts (Email, FirstName, LastName, PasswordHash, CreatedUtc)
                VALUES (@email, @firstName, @lastName, @hash, @created); SELECT last_insert_rowid();
                """, new { email = email.ToLowerInvariant(), firstName, lastName, hash, created = clock.GetUtcNow().ToString("O") });
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteErrorCode == 19)
        {
            return null;
        }
    }

    /// <summary>The account when the password is right; the same work is done for an unknown address.</summary>
    public Account? CheckPassword(string email, string password)
    {
        var account = FindByEmail(email);
        bool ok = PasswordHasher.Verify(password, account?.PasswordHash ?? PasswordHasher.Decoy);
        return ok ? account : null;
    }

    /// <summary>
    /// The new password; every bearer token, refresh token and reset link of the account issued
    /// before ends with it (a copy of any of them may be what the player is locking out).
    /// </summary>
    public void SetPassword(long userId, string password)
    {
        string hash = PasswordHasher.Hash(password);
        using var db = database.Open();
        using var tx = db.BeginTransaction();
        db.Execute("UPDATE Accounts SET PasswordHash = @hash, TokenEpoch = TokenEpoch + 1 WHERE UserId = @userId", new { hash, userId }, tx);
        db.Execute("UPDATE RefreshTokens SET Used = 1 WHERE UserId = @userId AND Used = 0", new { userId }, tx);
        db.Execute("UPDATE PasswordResets SET Used = 1 WHERE UserId = @userId AND Used = 0", new { userId }, tx);
        tx.Commit();
    }

    /// <summary>Ends every bearer token of the account issued so far and the device's refresh tokens.</summary>
    public void SignOut(long userId, string deviceId, bool everyDevice)
    {
        using var db = database.Open();
        if (everyDevice) db.Execute("UPDATE Accounts SET TokenEpoch = TokenEpoch + 1 WHERE UserId = @userId", new { userId });
        db.Execute(everyDevice
                ? "UPDATE RefreshTokens SET Used = 1 WHERE UserId = @userId AND Used = 0"
                : "UPDATE RefreshTokens SET Used = 1 WHERE UserId = @userId AND DeviceId = @deviceId AND Used = 0",
            new { userId, deviceId });
    }

    public string IssueRefreshToken(long userId, string deviceId, TimeSpan lifetime)
    {
        string token = NewToken();
        using var db = database.Open();
        db.Execute("INSERT INTO RefreshTokens (TokenHash, UserId, DeviceId, ExpiresUtc) VALUES (@h, @userId, @deviceId, @exp)",
            new { h = Digest(token), userId, deviceId, exp = NowUnix + (long)lifetime.TotalSeconds });
        return token;
    }

    /// <summary>
    /// Spends a refresh token: the account it belongs to when it is current, unused and was issued
    /// to this device. A token is good for one use only. The same device presenting it again within
    /// <see cref="ReuseGraceSeconds"/> (two of its calls crossed) is only refused; any other second
    /// use ends every refresh token of the account (a copy may be in other hands).
    /// </summary>
    public long? SpendRefreshToken(string token, string deviceId)
    {
        using var db = database.Open();
        long now = NowUnix;
        var row = db.QuerySingleOrDefault<(long UserId, string DeviceId, long ExpiresUtc, long Used)>(
            "SELECT UserId, DeviceId, ExpiresUtc, Used FROM RefreshTokens WHERE TokenHash = @h", new { h = Digest(token) });
        if (row == default) return null;
        if (row.Used != 0)
        {
            bool crossed = row.Used > 1 && now - row.Used <= ReuseGraceSeconds && row.DeviceId == deviceId;
            if (!crossed) db.Execute("UPDATE RefreshTokens SET Used = 1 WHERE UserId = @u AND Used = 0", new { u = row.UserId });
            return null;
        }
        // Used holds the moment of use (1 marks a token ended without use).
        int changed = db.Execute("UPDATE RefreshTokens SET Used = @now WHERE TokenHash = @h AND Used = 0", new { h = Digest(token), now });
        if (changed != 1 || row.ExpiresUtc <= now || row.DeviceId != deviceId) return null;
        return row.UserId;
    }

    internal const int ReuseGraceSeconds = 30;

    public string IssueResetToken(long userId, TimeSpan lifetime)
    {
        string token = NewToken();
        using var db = database.Open();
        db.Execute("INSERT INTO PasswordResets (TokenHash, UserId, ExpiresUtc) VALUES (@h, @userId, @exp)",
            new { h = Digest(token), userId, exp = NowUnix + (long)lifetime.TotalSeconds });
        return token;
    }

    /// <summary>True while the reset link is unused and has not run out (looking does not spend it).</summary>
    public bool ResetTokenIsLive(string token)
    {
        using var db = database.Open();
        return db.ExecuteScalar<long>("SELECT COUNT(*) FROM PasswordResets WHERE TokenHash = @h AND Used = 0 AND ExpiresUtc > @now",
            new { h = Digest(token), now = NowUnix }) == 1;
    }

    public long? SpendResetToken(string token)
    {
        using var db = database.Open();
        var row = db.QuerySingleOrDefault<(long UserId, long ExpiresUtc)>(
            "SELECT UserId, ExpiresUtc FROM PasswordResets WHERE TokenHash = @h AND Used = 0", new { h = Digest(token) });
        if (row == default || row.ExpiresUtc <= NowUnix) return null;
        return db.Execute("UPDATE PasswordResets SET Used = 1 WHERE TokenHash = @h AND Used = 0", new { h = Digest(token) }) == 1 ? row.UserId : null;
    }

    public List<string> Favourites(long userId)
    {
        using var db = database.Open();
        return db.Query<string>("SELECT CasinoId FROM Favourites WHERE UserId = @userId ORDER BY AddedUtc, CasinoId", new { userId }).ToList();
    }

    public void AddFavourite(long userId, string casinoId)
    {
        using var db = database.Open();
        db.Execute("INSERT OR IGNORE INTO Favourites (UserId, CasinoId, AddedUtc) VALUES (@userId, @casinoId, @now)", new { userId, casinoId, now = NowUnix });
    }

    public void RemoveFavourite(long userId, string casinoId)
    {
        using var db = database.Open();
        db.Execute("DELETE FROM Favourites WHERE UserId = @userId AND CasinoId = @casinoId", new { userId, casinoId });
    }

    public List<PlayerCardRow> Cards(long userId, string? casinoId)
    {
        using var db = database.Open();
        return db.Query<PlayerCardRow>(casinoId is null
                ? "SELECT CasinoId, PlayerId, LastName FROM PlayerCards WHERE UserId = @userId ORDER BY CasinoId"
                : "SELECT CasinoId, PlayerId, LastName FROM PlayerCards WHERE UserId = @userId AND CasinoId = @casinoId",
            new { userId, casinoId }).ToList();
    }

    /// <summary>Links (or replaces) the account's card at the room.</summary>
    public void LinkCard(long userId, string casinoId, string playerId, string lastName)
    {
        using var db = database.Open();
        db.Execute("""
            INSERT INTO PlayerCards (UserId, CasinoId, PlayerId, LastName, LinkedUtc) VALUES (@userId, @casinoId, @playerId, @lastName, @now)
            ON CONFLICT (UserId, CasinoId) DO UPDATE SET PlayerId = excluded.PlayerId, LastName = excluded.LastName, LinkedUtc = excluded.LinkedUtc
            """, new { userId, casinoId, playerId, lastName, now = NowUnix });
    }

    public List<WaitListRow> WaitList(long userId, string casinoId)
    {
        using var db = database.Open();
        return db.Query<WaitListRow>("""
            SELECT CasinoId, GameCode, GameMin, GameMax, GameName, EntryUtc FROM WaitList
            WHERE UserId = @userId AND CasinoId = @casinoId ORDER BY EntryUtc, GameCode
            """, new { userId, casinoId }).ToList();
    }

    /// <summary>True when the entry is new; a player is on a game's list once.</summary>
    public bool JoinWaitList(long userId, string casinoId, RoomGame game)
    {
        using var db = database.Open();
        return db.Execute("""
            INSERT OR IGNORE INTO WaitList (UserId, CasinoId, GameCode, GameMin, GameMax, GameName, EntryUtc)
            VALUES (@userId, @casinoId, @code, @min, @max, @name, @now)
            """, new { userId, casinoId, code = game.GameCode, min = game.GameMin, max = game.GameMax, name = game.DisplayName, now = NowUnix }) == 1;
    }

    /// <summary>Removes the account and everything that belongs to it.</summary>
    public void Delete(long userId)
    {
        using var db = database.Open();
        using var tx = db.BeginTransaction();
        foreach (string table in new[] { "Favourites", "PlayerCards", "WaitList", "RefreshTokens", "PasswordResets", "Accounts" })
            db.Execute($"DELETE FROM {table} WHERE UserId = @userId", new { userId }, tx);
        tx.Commit();
    }

    /// <summary>Players on the room's list for the game (counted into the live waiting numbers).</summary>
    public Dictionary<(string Code, int Min, int Max), int> WaitListCounts(string casinoId)
    {
        using var db = database.Open();
        return db.Query<(string Code, int Min, int Max, int N)>(
                "SELECT GameCode, GameMin, GameMax, COUNT(*) FROM WaitList WHERE CasinoId = @casinoId GROUP BY GameCode, GameMin, GameMax",
                new { casinoId })
            .ToDictionary(r => (r.Code, r.Min, r.Max), r => r.N);
    }
}
