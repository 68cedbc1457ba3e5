using System.Globalization;
using Zentara.App.Service;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Detail;

/// <summary>The enciphered answer envelope of the live-games call; only <c>z</c> carries data.</summary>
public sealed class WebClientReturn
{
    public string? z { get; set; }
    public string? k { get; set; }
    public string? MSG { get; set; }
}

/// <summary>A game of the room as the detail screen keeps it; <c>DevMessage</c> is the row key.</summary>
public sealed class WaitingListGamesReturn
{
    public int gamemin { get; set; }
    public int gamemax { get; set; }
    public string? gamecode { get; set; }
    public string? gamename { get; set; }
    public int waitlistcount { get; set; }
    public int gamecount { get; set; }
    public string? DevMessage { get; set; }
    public string? playerID { get; set; }
    public string? casinoID { get; set; }
    public string? ErrorMessage { get; set; }
}

/// <summary>Reading the live-games answer: envelope, deciphering, the cut and the list of games.</summary>
public static class LiveGamesAnswer
{
    /// <summary>Game code, then the stakes as "min-max" (NLH with stakes 1 and 3 is NLH1-3).</summary>
    public static string RowKey(string? gamecode, int gamemin, int gamemax)
        => gamecode + gamemin.ToString(CultureInfo.InvariantCulture) + "-" + gamemax.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The body of a 200 answer to the room's games. Throws <see cref="LiveGamesCipherException"/>
    /// when the envelope is not an object with a readable <c>z</c> or the deciphered text is not a JSON list.
    /// </summary>
    public static (List<ReturnObject> Games, string JsonText) Read(string? body, IReadOnlyList<byte> keyIndexes, string alphabet)
    {
        var envelope = WebJson.Lenient<WebClientReturn>(body)
            ?? throw new LiveGamesCipherException("the live-games answer is not an envelope");
        string json = LiveGamesCipher.Open(envelope.z, keyIndexes, alphabet);
        // The strict check first: a text that only looks like a list must not become a half-filled one.
        if (!json.TrimStart().StartsWith('['))
            throw new LiveGamesCipherException("the deciphered live-games answer is not a list");
        var games = WebJson.Lenient<List<ReturnObject>>(json)
            ?? throw new LiveGamesCipherException("the deciphered live-games answer is not a list");
        return (games, json);
    }
}
