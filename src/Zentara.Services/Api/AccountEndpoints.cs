/*
 * Maps the HTTP calls for sign-in, sign-out, registration, password reset, token pairs and
 * favourites, and writes outgoing mail as files. Map builds route groups that settle the tag, the
 * access policy, the rate limit and the shape of refusals; each handler then reads its parameters,
 * asks the account store and the token service, and wraps the outcome with an answer helper.
 * Sign-in, sign-out, reset and registration answer with a one-element array, while the token and
 * favourites calls answer with a single object. A reset starts here with a mailed token and ends
 * on the form that AccountPages maps.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zentara.Services.Data;
using Zentara.Services.Hosting;

namespace Zentara.Services.Api;

/// <summary>Sign-in, the token service, sign-out, registration, password reset and favourites.</summary>
internal static class AccountEndpoints
{
    private const int MaxPassword = AccountRules.MaxPassword;

    internal static void Map(IEndpointRouteBuilder app)
    {
        // Every call that takes a password or makes one is held to the sign-in limit.
        var limited = app.MapGroup("").RequireRateLimiting(ServicesApp.SignInLimit);
        // RefuseAs pairs a group with the helper that shapes its refusals, so a new call belongs
        // in the group whose answer type it shares.
        var signIn = limited.MapGroup("/service").WithTags("Sign-in").RefuseAs(LoginRefusal);
        var registration = limited.MapGroup("/service").WithTags("Registration").RequireAuthorization(Access.Service).RefuseAs(RegisterRefusal);
        var tokens = limited.MapGroup("/api").WithTags("Token service").RequireAuthorization(Access.Client).RefuseAs(TokenRefusal);
        // Built from app and not from limited, so favourites calls do not fall under the sign-in
        // limit.
        var favourites = app.MapGroup("/service").WithTags("Favourites").RequireAuthorization(Access.PlayerData);
        var pages = limited.MapGroup("/account").WithTags("Pages");

        signIn.Map("/auth", (http, p, s) =>
        {
            // The app sends its stored bearer token here when it has one; sign-in does not depend on it.
            string email = p.Optional("email", 254).ToLowerInvariant();
            string pass = p.Get("pass") ?? "";
            string device = p.Optional("userid", 100);
            if (email.Length == 0 || pass.Length == 0)
                return LoginAnswer(StatusCodes.Status400BadRequest, "Please enter your email and password.");
            // The length is measured before trimming: 128 characters plus one trailing blank count
            // as 129 and are refused.
            if (pass.Length > MaxPassword) return LoginAnswer(StatusCodes.Status400BadRequest, RequestParameters.TooLong("pass", MaxPassword));
            var account = s.Accounts.CheckPassword(email, pass.Trim());
            // An unknown address and a wrong password give the same answer. Its status is 200, so
            // the caller has to read the error flag that LoginAnswer sets, not the HTTP status.
            if (account is null) return LoginAnswer(StatusCodes.Status200OK, "Invalid email or password.");
            // The device may be empty, since "userid" is optional. This call hands out an access
            // token alone; refresh tokens come from /api/tokens.
            string jwt = s.Tokens.IssueAccess(account.UserId, device, account.TokenEpoch, s.Options.AccessTokenLifetime);
            return Answers.Ok(new[] { new SignInAnswer("Success", false, jwt) });
        }).Parameters("email", "pass", "userid?").Produces<SignInAnswer[]>();

        // Mapped from app and not through signIn: it keeps the tag and refusal shape of the
        // sign-in calls but stays outside their rate limit.
        app.MapGroup("/service").WithTags("Sign-in").RefuseAs(LoginRefusal).Map("/logout", async (http, p, s) =>
        {
            string email = p.Optional("email", 254).ToLowerInvariant();
            string device = p.Optional("userid", 100);
            // Proof of the session: a bearer token of this account with our signature. One that has
            // only run out still counts, so a player whose token expired can still sign out.
            string header = http.Request.Headers.Authorization.ToString();
            // "Bearer " is seven characters, so "Bearer abc" yields "abc". A missing header or
            // another scheme yields an empty token.
            string token = header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header[7..].Trim() : "";
            var info = await s.Tokens.ReadGenuineAsync(token);
            // A genuine token of another kind does not count, and neither does one whose account
            // no longer exists; both leave account null and end in the 401 below.
            var account = info is { Kind: TokenKinds.Access } ? s.Accounts.Find(info.UserId) : null;
            // The email is compared only when it was sent; a session can be ended by its token
            // alone.
            if (info is null || account is null || (email.Length > 0 && email != account.Email))
                return LoginAnswer(StatusCodes.Status401Unauthorized, "Signing out needs the bearer token of this sign-in.");
            // ReadGenuineAsync also accepts a token that has run out, so it cannot tell the two
            // cases apart. The player this request was authenticated as can, and that decides how
            // much is ended.
            if (Access.CallerOf(http).Player?.UserId == account.UserId)
            {
                // A current session: every bearer token of the account ends, with its refresh tokens.
                s.Accounts.SignOut(account.UserId, device, everyDevice: true);
            }
            else
            {
                // A session whose token ran out: the refresh tokens this device holds for the account end.
                s.Accounts.SignOut(account.UserId, device.Length > 0 ? device : info.DeviceId, everyDevice: false);
            }
            return Answers.Ok(new[] { new SignInAnswer("Logged out", false, "") });
        }).Parameters("email?", "userid?").Produces<SignInAnswer[]>();

        registration.Map("/register", (http, p, s) =>
        {
            // The header is optional here, but one that is sent has to match. FixedTimeEquals
            // takes the same time wherever the bytes differ, and returns false for unequal
            // lengths.
            if (http.Request.Headers.ContainsKey("Token") && !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                    Encoding.UTF8.GetBytes(http.Request.Headers["Token"].ToString()), Encoding.UTF8.GetBytes(s.Secrets.ServiceToken)))
                throw new BadRequestException("The Token header does not match.", StatusCodes.Status401Unauthorized);
            // Read as optional so that an empty value reaches RegistrationProblem and is refused
            // with the form's own message, here "Incompatible Email format."
            string email = p.Optional("Email", AccountRules.MaxEmail).ToLowerInvariant();
            // Sign-in trims the password, so the stored one is trimmed too.
            string password = RequestParameters.Checked("Password", (p.Get("Password") ?? "").Trim(), AccountRules.MaxPassword);
            string first = p.Optional("FirstName", AccountRules.MaxName), last = p.Optional("LastName", AccountRules.MaxName);
            string eula = p.Optional("AcceptEula", 10);
            // The first failing rule wins. It is answered with status 200 and success false, as is
            // an address already taken.
            string? problem = AccountRules.RegistrationProblem(first, last, email, password, eula);
            if (problem is not null) return RegisterAnswer(false, problem);
            // Create itself reports a taken address by returning null, so no separate lookup has
            // to come first.
            return s.Accounts.Create(email, first, last, password) is null
                ? RegisterAnswer(false, "An account with this email already exists.")
                : RegisterAnswer(true, "");
        }).Parameters("uuid?", "Email", "Password", "FirstName", "LastName", "AcceptEula").Produces<RegisterAnswer[]>();

        signIn.Map("/resetpassword", (http, p, s) =>
        {
            string email = p.Optional("email", 254).ToLowerInvariant();
            if (!AccountRules.IsEmail(email)) return LoginAnswer(StatusCodes.Status400BadRequest, "Please provide a valid email.");
            // The same answer whether or not the address has an account, so it tells nobody who is registered.
            if (s.Accounts.FindByEmail(email) is { } account)
            {
                // The hour is also stated in the mail below and on the reset form in AccountPages;
                // change all of them together.
                string token = s.Accounts.IssueResetToken(account.UserId, TimeSpan.FromHours(1));
                // The link opens GET /account/reset, which checks the token without using it up;
                // posting the form there spends it.
                Outbox.Write(s, account.Email, "Reset your Zentara password",
                    $"Open this link within one hour to choose a new password:\n{http.RequestServices.GetRequiredService<PublicAddress>().Base}/account/reset?token={token}\n");
            }
            return Answers.Ok(new[] { new SignInAnswer("Success", false, "") });
        }).Parameters("uuid?", "email").Produces<SignInAnswer[]>();

        // The pages group comes from limited, so opening a page falls under the sign-in limit just
        // as posting its form does.
        AccountPages.Map(pages);

        tokens.Map("/tokens", (http, p, s) =>
        {
            // One route serves two requests, told apart by the body: with p.Body present it is a
            // sign-in by password, without it a refresh from form fields.
            if (p.Body is not null)
            {
                // Token sign-in: {"email", "password", "deviceId"}.
                string email = p.Optional("email", 254).ToLowerInvariant(), device = p.Optional("deviceId", 100);
                string password = RequestParameters.Checked("password", p.Get("password") ?? "", MaxPassword);
                if (email.Length == 0 || password.Length == 0 || device.Length == 0)
                    return TokenAnswer(StatusCodes.Status400BadRequest, null, "email, password and deviceId are required.");
                // Trimmed because registration stores the trimmed password.
                var account = s.Accounts.CheckPassword(email, password.Trim());
                // Unlike /service/auth, a failed password check here shows in the HTTP status as
                // 401.
                return account is null
                    ? TokenAnswer(StatusCodes.Status401Unauthorized, null, "Invalid email or password.")
                    : TokenAnswer(StatusCodes.Status201Created, Issue(s, account, device), "");
            }
            // Refresh: form fields "deviceId" and "refreshToken"; each refresh token works once.
            string deviceId = p.Optional("deviceId", 100), refresh = p.Optional("refreshToken", 200);
            if (deviceId.Length == 0 || refresh.Length == 0)
                return TokenAnswer(StatusCodes.Status400BadRequest, null, "deviceId and refreshToken are required.");
            // The token is spent before its owner is looked up, so a token whose account is gone
            // is used up and still answers 401. It has to be presented with its device id.
            if (s.Accounts.SpendRefreshToken(refresh, deviceId) is not { } userId || s.Accounts.Find(userId) is not { } owner)
                return TokenAnswer(StatusCodes.Status401Unauthorized, null, "The refresh token is not valid; sign in again.");
            // The answer holds a new refresh token as well; the caller must keep it, because the
            // one just sent is spent.
            return TokenAnswer(StatusCodes.Status201Created, Issue(s, owner, deviceId), "");
        }).Parameters("email?", "password?", "deviceId", "refreshToken?").Produces<TokenAnswer>(StatusCodes.Status201Created);

        favourites.Map("/favaction", (http, p, s) =>
        {
            // At most one character, in either case: "a" is read as "A".
            string action = p.Required("action", 1).ToUpperInvariant();
            if (action is not ("G" or "A" or "R")) throw new BadRequestException("The parameter \"action\" must be G, A or R.");
            // Only adding and removing need a room. For "G" it stays null and casinoID is not
            // read, which is why room! below appears only under "A" and "R".
            var room = action is "A" or "R" ? p.RequiredRoom("casinoID", s.Catalogue) : null;
            var account = http.RequestServices.GetRequiredService<NamedAccounts>().For(http, p.Required("email", 254));
            List<string> ids;
            if (account is null)
            {
                // An address without an account answers as an account whose list was empty.
                ids = action == "A" ? [room!.CasinoId] : [];
            }
            else
            {
                if (action == "A") s.Accounts.AddFavourite(account.UserId, room!.CasinoId);
                else if (action == "R") s.Accounts.RemoveFavourite(account.UserId, room!.CasinoId);
                // Read after the change, so the answer shows the list as it now stands.
                ids = s.Accounts.Favourites(account.UserId);
            }
            // Each id gets the prefix "x|": rooms 12 and 15 give "x|12,x|15", and an empty list
            // gives an empty string.
            return Answers.Ok(new FavouritesAnswer(string.Join(",", ids.Select(id => "x|" + id)), "Success"));
        }).Parameters("action", "email", "casinoID?").Produces<FavouritesAnswer>();
    }

    /// <summary>
    /// Makes both tokens for the same account and device, each with its own configured lifetime.
    /// Sign-in and refresh share it, so both return the same kind of pair.
    /// </summary>
    private static (string Jwt, string Refresh, long Member) Issue(ServicesContext s, Account account, string device) =>
        (s.Tokens.IssueAccess(account.UserId, device, account.TokenEpoch, s.Options.AccessTokenLifetime),
         s.Accounts.IssueRefreshToken(account.UserId, device, s.Options.RefreshTokenLifetime), account.UserId);

    /// <summary>
    /// The status goes into the body and the HTTP response alike. Without tokens the payload holds
    /// 0 and empty strings, never null; an empty message, as on success, becomes null.
    /// </summary>
    private static IResult TokenAnswer(int status, (string Jwt, string Refresh, long Member)? tokens, string message) =>
        Answers.Ok(new TokenAnswer(status, new TokenPayload(tokens?.Member ?? 0, tokens?.Jwt ?? "", tokens?.Refresh ?? ""),
            message.Length == 0 ? null : message), status);

    /// <summary>
    /// For failures only: the error flag is fixed to true and the token is empty. Handlers build
    /// their successful answers themselves.
    /// </summary>
    private static IResult LoginAnswer(int status, string message) =>
        Answers.Ok(new[] { new SignInAnswer(message, true, "") }, status);

    /// <summary>
    /// The status defaults to 200, so a refused registration is told by the success flag;
    /// RegisterRefusal passes a status of its own.
    /// </summary>
    private static IResult RegisterAnswer(bool success, string message, int status = StatusCodes.Status200OK) =>
        Answers.Ok(new[] { new RegisterAnswer(success, message) }, status);

    // Refusals (bad parameters, tokens, the sign-in limit) in the shape the app reads from each call.
    private static IResult LoginRefusal(int status, string message) => LoginAnswer(status, message);
    private static IResult RegisterRefusal(int status, string message) => RegisterAnswer(false, message, status);
    /// <summary>
    /// Fills the answer's fourth field with the message too, which TokenAnswer leaves at its
    /// default.
    /// </summary>
    private static IResult TokenRefusal(int status, string message) =>
        Answers.Ok(new TokenAnswer(status, new TokenPayload(0, "", ""), message, message), status);
}

/// <summary>Mail for players goes to files in the data folder for the operator; none leaves the machine.</summary>
internal static class Outbox
{
    /// <summary>
    /// The recipient and subject are written as they come, one header line each, so neither may
    /// hold a line break. Registered addresses have passed IsEmail, which refuses control
    /// characters.
    /// </summary>
    internal static void Write(ServicesContext s, string to, string subject, string text)
    {
        string dir = Path.Combine(s.DataDirectory, "outbox");
        Directory.CreateDirectory(dir);
        // The time makes the names sort by date; the GUID keeps two mails of the same second from
        // sharing a file.
        string name = $"{s.Clock.GetUtcNow():yyyyMMdd-HHmmss}-{Guid.NewGuid():N}.eml";
        // The empty line after Date ends the headers, as the mail format requires; what follows is
        // the body.
        SecureFiles.WriteAllText(Path.Combine(dir, name), $"To: {to}\nSubject: {subject}\nDate: {s.Clock.GetUtcNow():R}\n\n{text}");
    }
}
