/*
 * Tests the cipher layer beneath the live-games answer: assembling the key, deciphering, and
 * cutting off what follows the JSON. Open is checked from end to end with a fixed envelope made by
 * another Blowfish implementation, so a mistake shared by the app and a test helper cannot hide.
 * The remaining tests call AssembleKey, Decipher and CutAfterLastBracket directly, to fix their
 * edge cases.
 */
using Zentara.App.Detail;

namespace Zentara.App.Tests.Detail;

public class LiveGamesCipherTests
{
    // Made with Node's OpenSSL Blowfish, independent of the app's cipher:
    //   createCipheriv('bf-ecb', Buffer.from(key, 'utf8'), null), auto padding off, zero filler,
    //   over two games followed by the stray text "xy" (node --openssl-legacy-provider).
    const string NodeAlphabet = "Qw3rTy7UiOp9AsDfGh2JkLzXcVbNm4Mq8WeRtYuIoP1aSdFgHjK5lZxCvB6n0";
    static readonly byte[] NodeIndexes = [5, 17, 42, 0, 33, 60, 11];
    const string NodeEnvelopeZ =
        "pWaBnNH4jVYX5UyY5WZ/1Og6SYpu3zJRxupbwy4dXQHQRPQ9SHALff85cbXmhqiPf+nfssTNFol1IICY7JwwBU98o7W0FfHoLtBzCtHBRvoY65lPL0wa8uiwkbyBDbJ6b97c01an3Yni5RoMzUveO4XAdHKtIvEBK8nXWqXpdRE/dYtbW+T9Kc4+GuGd9Bi9fpDSR+82AzG4TSKJOvTeeqgR3p0hupTEB4CU4d++Mbdo9Y2Pp+UuLUrDqfrQN9V5WdIAwQ72jtV/hhJuaty3WbRf+BTGGy9dLEdebmCS78Kn0t6WEM2PakwsM08y28iRF9h75TAizj+oiGr2MDddVA==";

    /// <summary>
    /// Index 5 picks "y", 17 picks "h" and 42 picks "1", counting from zero; sorting the indexes
    /// would give a different key.
    /// </summary>
    [Fact]
    public void Key_is_the_alphabet_character_at_each_index_in_array_order()
        => Assert.Equal("yh1QW09", LiveGamesCipher.AssembleKey(NodeIndexes, NodeAlphabet));

    /// <summary>
    /// The curly apostrophe takes several bytes in UTF-8, so it also shows that the bytes are
    /// decoded as UTF-8. The stray "xy" and the zero filler fall away after the last "]".
    /// </summary>
    [Fact]
    public void An_envelope_made_by_another_Blowfish_implementation_opens_and_loses_its_stray_tail()
    {
        string json = LiveGamesCipher.Open(NodeEnvelopeZ, NodeIndexes, NodeAlphabet);

        Assert.StartsWith("[{\"gamename\":\"1-3 NL Holdem\",\"gamecode\":\"NLH\"", json);
        Assert.Contains("4-8 Limit Hold\u2019em", json);
        Assert.EndsWith("\"waitlistcount\":0}]", json);
    }

    /// <summary>
    /// The key is usable, so the fault lies in the envelope: it is not Base64, its length is not a
    /// multiple of 8, or it is empty or null.
    /// </summary>
    [Theory]
    [InlineData("not base64 !!")]
    [InlineData("QUJD")]        // 3 bytes
    [InlineData("QUJDREVGR0hJ")] // 9 bytes
    [InlineData("")]
    [InlineData(null)]
    public void Unreadable_envelopes_fail(string? z)
        => Assert.Throws<LiveGamesCipherException>(() => LiveGamesCipher.Decipher(z, "abcdefg"));

    /// <summary>
    /// The search runs from the end. In "[1,2]" with three zeros the bracket is at position 4, so
    /// five characters are kept. A "]" within the stray text therefore keeps that text, and with no
    /// usable bracket the text comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("[1,2]\0\0\0", "[1,2]")]
    [InlineData("[{\"a\":1}]zz]", "[{\"a\":1}]zz]")]   // the last "]" decides
    [InlineData("{\"a\":1}\0\0", "{\"a\":1}")]          // no "]" at all: the last "}"
    [InlineData("]abc", "]abc")]                       // a "]" only at position 0 does not count
    [InlineData("plain", "plain")]
    public void Cut_after_the_last_closing_bracket(string text, string expected)
        => Assert.Equal(expected, LiveGamesCipher.CutAfterLastBracket(text));

    /// <summary>
    /// Three indexes are too few even though each one fits the alphabet; in the second case the
    /// count is right, but 200 lies beyond its ten characters.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 200 })]
    public void Incomplete_key_material_fails(byte[] indexes)
        => Assert.Throws<LiveGamesCipherException>(() => LiveGamesCipher.AssembleKey(indexes, "abcdefghij"));
}
