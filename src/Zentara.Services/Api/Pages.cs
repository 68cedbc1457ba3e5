/*
 * Builds small HTML pages: Html sends the text from Page as a UTF-8 response, and Warning makes a
 * fragment for its body.
 */
using System.Net;
using System.Text;

namespace Zentara.Services.Api;

/// <summary>The services' few HTML pages: one plain layout (headers against framing are added for every page).</summary>
internal static class Pages
{
    /// <summary>
    /// Only the title is encoded here; the body goes in as raw markup, so callers must encode any
    /// text inside it.
    /// </summary>
    internal static string Page(string title, string body) => $"""
        <!doctype html><html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width">
        <title>{WebUtility.HtmlEncode(title)}</title>
        <style>body{"{"}font-family:sans-serif;background:#111;color:#eee;max-width:36em;margin:2em auto;padding:0 1em{"}"}
        label{"{"}display:block;margin:.8em 0{"}"} .warn{"{"}color:#f66{"}"} a{"{"}color:#fc3{"}"}</style></head>
        <body><h1>{WebUtility.HtmlEncode(title)}</h1>{body}</body></html>
        """;

    internal static IResult Html(string title, string body, int status = StatusCodes.Status200OK) =>
        Results.Content(Page(title, body), "text/html", Encoding.UTF8, status);

    /// <summary>
    /// An empty message yields no paragraph, so the result can be put in a body without a check.
    /// </summary>
    internal static string Warning(string message) =>
        message.Length > 0 ? $"<p class=\"warn\">{WebUtility.HtmlEncode(message)}</p>" : "";
}
