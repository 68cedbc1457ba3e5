/*
 * Checks how a live-games answer is turned into games: the envelope is opened, the cipher text
 * deciphered, any tail cut off and the rest parsed as a list. Envelope builds the input the way
 * the service would, with the same indexes and alphabet that Read is given, so a failure comes
 * from the body or key a test chooses. Failures at these stages surface as one exception type,
 * LiveGamesCipherException.
 */
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;
using Zentara.App.Detail;

namespace Zentara.App.Tests.Detail;

public class LiveGamesAnswerTests
{
    const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    static readonly byte[] Indexes = [3, 1, 4, 15, 9, 26, 53];

    /// <summary>Enciphers like the service does: zero filler to whole blocks, each block on its own.</summary>
    static string Envelope(string plain)
    {
        // Padding counts UTF-8 bytes, not characters. The length is rounded up to a multiple of 8:
        // 9 bytes become 16, and 8 stay 8.
        var bytes = Encoding.UTF8.GetBytes(plain);
        var padded = new byte[(bytes.Length + 7) / 8 * 8];
        bytes.CopyTo(padded, 0);
        var engine = new BlowfishEngine();
        engine.Init(true, new KeyParameter(Encoding.UTF8.GetBytes(LiveGamesCipher.AssembleKey(Indexes, Alphabet))));
        var output = new byte[padded.Length];
        for (int i = 0; i < padded.Length; i += 8) engine.ProcessBlock(padded, i, output, i);
        return "{\"z\":\"" + Convert.ToBase64String(output) + "\",\"k\":\"ignored\",\"MSG\":\"\"}";
    }

    /// <summary>
    /// The "~~" sits inside the enciphered text and has to go before parsing, so the returned json
    /// ends at the list's bracket. The row key joins code, minimum and maximum: NLH, 1 and 3 give
    /// "NLH1-3".
    /// </summary>
    [Fact]
    public void A_game_answer_with_stray_characters_after_the_list()
    {
        var (games, json) = LiveGamesAnswer.Read(
            Envelope("[{\"gamename\":\"1-3 NL Holdem\",\"gamecode\":\"NLH\",\"gamemin\":1,\"gamemax\":3,\"gamecount\":2,\"waitlistcount\":5}]~~"),
            Indexes, Alphabet);
        var game = Assert.Single(games);
        Assert.Equal(("1-3 NL Holdem", 2, 5), (game.gamename, game.gamecount, game.waitlistcount));
        Assert.Equal("NLH1-3", LiveGamesAnswer.RowKey(game.gamecode, game.gamemin, game.gamemax));
        Assert.EndsWith("}]", json);
    }

    /// <summary>
    /// No games is a valid answer and must not be mistaken for a failed decipherment.
    /// </summary>
    [Fact]
    public void An_empty_list_reads_as_no_games()
        => Assert.Empty(LiveGamesAnswer.Read(Envelope("[]"), Indexes, Alphabet).Games);

    [Theory]
    [InlineData("{\"z\":\"%%%not base64\"}")]
    [InlineData("{\"z\":\"QUJDREVGR0hJ\"}")]           // 9 bytes
    [InlineData("[1,2]")]                               // no envelope
    [InlineData("<html>busy</html>")]
    [InlineData("")]
    public void Bad_envelopes_fail(string body)
        => Assert.Throws<LiveGamesCipherException>(() => LiveGamesAnswer.Read(body, Indexes, Alphabet));

    /// <summary>
    /// These envelopes decipher correctly; the failure comes from the text inside, which is an
    /// object, no JSON, or a list that breaks off.
    /// </summary>
    [Theory]
    [InlineData("{\"gamename\":\"x\"}")]
    [InlineData("not json at all")]
    [InlineData("[{\"gamename\":")]
    public void A_deciphered_text_that_is_not_a_list_fails(string plain)
        => Assert.Throws<LiveGamesCipherException>(() => LiveGamesAnswer.Read(Envelope(plain), Indexes, Alphabet));

    /// <summary>
    /// Blowfish in single blocks has no integrity check, so a wrong key still yields bytes. It is
    /// noticed only because those bytes do not read as a list.
    /// </summary>
    [Fact]
    public void A_wrong_key_does_not_pass_as_games()
        => Assert.Throws<LiveGamesCipherException>(() =>
            LiveGamesAnswer.Read(Envelope("[{\"gamename\":\"x\"}]"), [0, 1, 2, 3, 4, 5, 6], Alphabet));
}
