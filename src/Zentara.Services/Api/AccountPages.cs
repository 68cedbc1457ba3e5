/*
 * Serves two browser forms, one to choose a new password and one to remove an account. Each GET
 * renders its form, and each POST goes through ReadForm first, then checks the fields, then
 * changes the account, so a mistake shows the form again with a message and changes nothing. The
 * reset token travels from the link's query into a hidden field and back with the post, where it
 * is spent. Removal uses no such token: the email and password typed into the form identify the
 * account.
 */
using System.Net;
using Microsoft.AspNetCore.Antiforgery;

namespace Zentara.Services.Api;

/// <summary>
/// The pages a player opens in a browser: the password-reset form of the mailed link and the
/// account removal. Their forms carry an anti-forgery token tied to a cookie, so another site
/// cannot post them in the player's name.
/// </summary>
internal static class AccountPages
{
    /// <summary>
    /// The group passed in carries the /account prefix, which the forms' action attributes and the
    /// mailed link repeat in full; a new prefix has to be changed there too.
    /// </summary>
    internal static void Map(RouteGroupBuilder pages)
    {
        pages.MapGet("/reset", (HttpContext http, Hosting.ServicesContext s, IAntiforgery forgery, string? token) =>
        {
            // A link without a token is treated like an expired one: status 410, without asking
            // the account store.
            token ??= "";
            // Looking at the page spends nothing; a link that is used or has run out says so at once.
            return token.Length > 0 && s.Accounts.ResetTokenIsLive(token)
                ? Pages.Html(ResetTitle, ResetForm(http, forgery, token, ""))
                : Pages.Html(ResetTitle, Pages.Warning(LinkGone), StatusCodes.Status410Gone);
        }).Produces(StatusCodes.Status200OK, contentType: "text/html");

        pages.MapPost("/reset", async (HttpContext http, Hosting.ServicesContext s, IAntiforgery forgery) =>
        {
            if (await ReadForm(http, forgery) is not { } form) return Refused(http);
            // A missing field reads as an empty string. Passwords are trimmed because sign-in
            // trims what it is given.
            string token = form["token"].ToString(), password = form["password"].ToString().Trim(), again = form["again"].ToString().Trim();
            // Two empty passwords are equal, so they pass the first test and fail on the minimum
            // length.
            string? problem = password != again ? "The two passwords differ." : AccountRules.PasswordProblem(password);
            if (problem is not null)
                return Pages.Html(ResetTitle, ResetForm(http, forgery, token, problem), StatusCodes.Status400BadRequest);
            // Spent only once the new password has passed its checks, so a typing mistake does not
            // cost the player the link. Null means the token cannot be used, for instance because
            // it ran out while the form was open.
            if (s.Accounts.SpendResetToken(token) is not { } userId)
                return Pages.Html(ResetTitle, Pages.Warning(LinkGone), StatusCodes.Status400BadRequest);
            s.Accounts.SetPassword(userId, password);
            return Pages.Html("Password changed", "<p>Your password has been changed. Sign in with it in the app.</p>");
        }).Produces(StatusCodes.Status200OK, contentType: "text/html");

        pages.MapGet("/remove", (HttpContext http, IAntiforgery forgery) => Pages.Html(RemoveTitle, RemoveForm(http, forgery, "")))
            .Produces(StatusCodes.Status200OK, contentType: "text/html");

        pages.MapPost("/remove", async (HttpContext http, Hosting.ServicesContext s, IAntiforgery forgery) =>
        {
            if (await ReadForm(http, forgery) is not { } form) return Refused(http);
            // Brought to the form in which registration stores them: the address in lower case,
            // the password trimmed.
            string email = form["email"].ToString().Trim().ToLowerInvariant(), password = form["password"].ToString().Trim();
            // A browser sends nothing for an unticked box, so the field reads as empty and the
            // form comes back with the reminder.
            if (form["confirm"].ToString() != "yes")
                return Pages.Html(RemoveTitle, RemoveForm(http, forgery, "Tick the box to confirm the removal."), StatusCodes.Status400BadRequest);
            // Overlong input is refused before the password check runs. All these failures share
            // one message, which does not say which field was wrong.
            if (email.Length > AccountRules.MaxEmail || password.Length > AccountRules.MaxPassword || s.Accounts.CheckPassword(email, password) is not { } account)
                return Pages.Html(RemoveTitle, RemoveForm(http, forgery, "The e-mail address or the password is not right."), StatusCodes.Status400BadRequest);
            // The id comes from the password check just made, so no signed-in session is needed.
            s.Accounts.Delete(account.UserId);
            return Pages.Html("Account removed", "<p>Your account, favourites, player's cards and waiting-list entries have been removed.</p>");
        }).Produces(StatusCodes.Status200OK, contentType: "text/html");
    }

    private const string ResetTitle = "Choose a new password", RemoveTitle = "Remove your Zentara account";
    /// <summary>
    /// Shown by both the GET and the POST of the reset page.
    /// </summary>
    private const string LinkGone = "This link has expired or was used already; ask for a new one in the app.";

    /// <summary>The fields of the page's own form; null for a body that is no form, an unreadable one or one without a valid anti-forgery token.</summary>
    private static async Task<IFormCollection?> ReadForm(HttpContext http, IAntiforgery forgery)
    {
        // ReadFormAsync throws InvalidOperationException for other content types, which the catch
        // below does not cover, so they are turned away first.
        if (!http.Request.HasFormContentType) return null;
        try
        {
            // The request keeps the parsed form, so the validation that follows reads its token
            // from there and not from the body a second time.
            var form = await http.Request.ReadFormAsync();
            await forgery.ValidateRequestAsync(http);
            // Reached only after validation has succeeded; callers can use the fields without
            // checking the anti-forgery token again.
            return form;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or Microsoft.AspNetCore.Http.BadHttpRequestException or AntiforgeryValidationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Follows ReadForm's null and looks at the content type again to choose the status: 415 for a
    /// body that is no form, 400 for a form that could not be read or validated.
    /// </summary>
    private static IResult Refused(HttpContext http) => Pages.Html("Not this page's form",
        "<p>This address takes the form of its own page only. Open the page again (from the link) and send its form.</p>",
        http.Request.HasFormContentType ? StatusCodes.Status400BadRequest : StatusCodes.Status415UnsupportedMediaType);

    private static string Forgery(HttpContext http, IAntiforgery forgery)
    {
        // This may set a cookie, so it has to run before the response starts. The forms are built
        // as strings before their result is sent, which keeps that order.
        var tokens = forgery.GetAndStoreTokens(http);
        return $"""<input type="hidden" name="{WebUtility.HtmlEncode(tokens.FormFieldName)}" value="{WebUtility.HtmlEncode(tokens.RequestToken)}">""";
    }

    /// <summary>
    /// Carries the token along in a hidden field so that the post can spend it, also after a failed
    /// attempt. The passwords are not written back. The length attributes only guide the browser;
    /// PasswordProblem applies the same limits on the server.
    /// </summary>
    private static string ResetForm(HttpContext http, IAntiforgery forgery, string token, string message) => $"""
        {Pages.Warning(message)}
        <form method="post" action="/account/reset">
          {Forgery(http, forgery)}
          <input type="hidden" name="token" value="{WebUtility.HtmlEncode(token)}">
          <label>New password <input type="password" name="password" minlength="{AccountRules.MinPassword}" maxlength="{AccountRules.MaxPassword}" autocomplete="new-password" required></label>
          <label>Again <input type="password" name="again" minlength="{AccountRules.MinPassword}" maxlength="{AccountRules.MaxPassword}" autocomplete="new-password" required></label>
          <button type="submit">Change password</button>
        </form>
        <p>At least {AccountRules.MinPassword} characters. The link works once and for one hour.</p>
        """;

    /// <summary>
    /// The value "yes" is what the POST handler compares with. The box is not marked required, so
    /// leaving it unticked is answered by the server's message.
    /// </summary>
    private static string RemoveForm(HttpContext http, IAntiforgery forgery, string message) => $"""
        <p>This removes your account with its favourites, linked player's cards and waiting-list entries. It cannot be undone.</p>
        {Pages.Warning(message)}
        <form method="post" action="/account/remove">
          {Forgery(http, forgery)}
          <label>E-mail <input type="email" name="email" maxlength="{AccountRules.MaxEmail}" autocomplete="email" required></label>
          <label>Password <input type="password" name="password" maxlength="{AccountRules.MaxPassword}" autocomplete="current-password" required></label>
          <label><input type="checkbox" name="confirm" value="yes"> Remove my account</label>
          <button type="submit">Remove account</button>
        </form>
        """;
}
