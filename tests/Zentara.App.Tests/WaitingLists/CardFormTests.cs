/*
 * Drives the player's card form of a WaitListScene and checks what it sends to a
 * ScriptedHttpServer and what it does with the answers. A test opens the form for a room, fills
 * it, calls Ok and runs frames until the form shows an error or closes. The results are read from
 * three places: the recorded requests, scene.Detail.playerCardsList and the texts of the room's
 * buttons. The scene and the server are shared by the helpers and belong to one test instance. The
 * last two tests skip the form and feed card answers to the list, by a renewed sign-in or
 * directly.
 */
using Zentara.App.Detail;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.WaitingLists;

/// <summary>The card form and the card list against a scripted cloud bridge on loopback.</summary>
public sealed class CardFormTests : IDisposable
{
    /// <summary>
    /// Both answers are sent with status 200, so the form has to tell a refusal from a link by the
    /// body: a refusal has an empty playerID and a message.
    /// </summary>
    const string Linked = """{"playerID":"40000770001","casinoID":"77","lastName":"Diaz","Success":true}""";
    const string Refused = """{"playerID":"","casinoID":"77","ErrorMessage":"The last name does not match the name on that card."}""";

    readonly ScriptedHttpServer bridge = new();
    readonly WaitListScene scene;

    /// <summary>
    /// The answers are scripted before the scene signs in, so a request made at that point already
    /// finds one. Both are empty lists: a test starts with no linked card and no joined game, in
    /// room 77.
    /// </summary>
    public CardFormTests()
    {
        bridge.On(ZentaraLiveAPI.AWSGetWaitingLisyByPlayer, 200, """{"ListOfGames":[]}""");
        bridge.On(ZentaraLiveAPI.AWSGetZTAUserProfile, 200, "[]");
        scene = new WaitListScene(bridge.BaseUrl);
        scene.SignIn("player@example.com");
        scene.Detail.CasinoID = "77";
    }

    /// <summary>
    /// The scene goes first, so the app no longer runs when its server is taken away.
    /// </summary>
    public void Dispose()
    {
        scene.Dispose();
        bridge.Dispose();
    }

    PlayersCardLogin Form => scene.Form;

    /// <summary>
    /// Counts the link requests alone; the profile and waiting list calls on the same server would
    /// otherwise blur the numbers. It is a copy, so call it again after running frames.
    /// </summary>
    List<RecordedRequest> Links() => bridge.Requests.Where(r => r.Path == ZentaraLiveAPI.AWSAddPlayerCard).ToList();

    /// <summary>
    /// The number is handed to the form by SetPlayersCardNumber after the field is set, while the
    /// last name is left in its field for Ok to pick up.
    /// </summary>
    void Fill(string number, string lastName)
    {
        Form.CardNumberField!.Content = number;
        Form.SetPlayersCardNumber();
        Form.LastNameField!.Content = lastName;
    }

    /// <summary>
    /// The values with a letter and with a space are both 11 characters long, as is the good number
    /// 40000770001, so length alone cannot reject them. The last two rows use the good number to
    /// get past the first rule and reach the one for the name, where blanks count as empty.
    /// </summary>
    [Theory]
    [InlineData("", "Diaz", PlayersCardLogin.CardNumberRule)]
    [InlineData("4000077000", "Diaz", PlayersCardLogin.CardNumberRule)]       // 10 digits
    [InlineData("4000077a001", "Diaz", PlayersCardLogin.CardNumberRule)]
    [InlineData("4000 770001", "Diaz", PlayersCardLogin.CardNumberRule)]
    [InlineData("40000770001", "", PlayersCardLogin.LastNameEmpty)]
    [InlineData("40000770001", "   ", PlayersCardLogin.LastNameEmpty)]
    public void Bad_input_is_named_and_nothing_is_sent(string number, string lastName, string message)
    {
        Form.OpenPlayersCardLogin("77", "x", "Room 77");
        Fill(number, lastName);
        Form.Ok();
        // A request sent by mistake gets three frames to leave before the list of links is
        // checked.
        scene.Host.RunFrames(3);
        Assert.Equal(message, Form.ErrorShown);
        Assert.Empty(Links());
    }

    [Fact]
    public void Not_signed_in_the_form_says_so_and_sends_nothing()
    {
        // The constructor has signed the player in; emptying this preference is what makes Ok stop
        // with EmailEmpty although the card and the name are good.
        PlayerData.SetSecurePrefs(PlayerData.c64, "");
        Form.OpenPlayersCardLogin("77", "x", "Room 77");
        Fill("40000770001", "Diaz");
        Form.Ok();
        Assert.Equal(PlayersCardLogin.EmailEmpty, Form.ErrorShown);
        Assert.Empty(Links());
    }

    [Fact]
    public void Confirm_twice_sends_once_a_refused_card_is_not_kept_and_a_corrected_name_sends_again()
    {
        // The first request uses up the refusal, and later ones get the lasting Linked answer. The
        // delay of 200 ms keeps the first request open while the second Ok is called, which is the
        // moment a double send could happen.
        bridge.Once(ZentaraLiveAPI.AWSAddPlayerCard, new ScriptedReply(200, Refused, TimeSpan.FromMilliseconds(200)));
        bridge.On(ZentaraLiveAPI.AWSAddPlayerCard, 200, Linked);
        Form.OpenPlayersCardLogin("77", "x", "Room 77\n1 Main St");
        Assert.Equal("Room 77\n1 Main St", scene.Text("PlayersCardRoomText"));
        Fill("40000770001", "Dias");
        Form.Ok();
        Form.Ok();
        Assert.True(scene.RunUntil(() => Form.ErrorShown.Contains("does not match")));
        var first = Assert.Single(Links());
        // The whole body is compared as text, so the order of the properties counts too. The
        // mgmtID is the "x" given to OpenPlayersCardLogin.
        Assert.Equal("""{"casinoID":"77","lastName":"Dias","playerID":"40000770001","email":"player@example.com","mgmtID":"x"}""", first.Body);
        Assert.Empty(scene.Detail.playerCardsList);
        Assert.True(Form.IsOpen);

        Form.Ok(); // no change since: nothing new
        scene.Host.RunFrames(3);
        Assert.Single(Links());

        // A changed field is what allows another send: the unchanged form above stayed at one
        // request, and this correction brings the total to two.
        Form.LastNameField!.Content = "Diaz";
        Form.Ok();
        Assert.True(scene.RunUntil(() => !Form.IsOpen));
        Assert.Equal(2, Links().Count);
        var card = Assert.Single(scene.Detail.playerCardsList);
        Assert.Equal(("77", "40000770001", "Diaz"), (card.casinoID, card.playerID, card.lastName));
        Assert.Equal(StringValues.CardAdded, scene.ButtonText("PlayersCardButton"));
        Assert.Equal("", Form.CardNumberField!.Content);
    }

    [Fact]
    public void A_link_answered_after_the_player_moved_to_another_room_leaves_that_room_alone()
    {
        // The delay of 300 ms leaves time to switch to room 88 while the link for room 77 is still
        // unanswered.
        bridge.On(ZentaraLiveAPI.AWSAddPlayerCard, new ScriptedReply(200, Linked, TimeSpan.FromMilliseconds(300)));
        Form.OpenPlayersCardLogin("77", "x", "Room 77");
        Fill("40000770001", "Diaz");
        Form.Ok();
        scene.Detail.CasinoID = "88";
        Assert.True(scene.RunUntil(() => !Form.IsOpen));
        // The form closes on the late answer, but the card belongs to 77 and must not enter the
        // list or unlock the buttons of room 88, which still offers to link a card.
        Assert.Empty(scene.Detail.playerCardsList);
        Assert.Equal(StringValues.LinkCard, scene.ButtonText("PlayersCardButton"));
        Assert.False(scene.Find("WaitingListButton").ActiveSelf);
    }

    [Fact]
    public void The_back_key_and_cancel_close_the_form_back_to_the_room()
    {
        var navigator = Navigator.Of(scene.Host.Scene)!;
        // The history lists the newest screen first, so the list followed by the detail reads as
        // CasinoDetail, CasinoList.
        navigator.StartHistory(Screens.CasinoList);
        navigator.Show(Screens.CasinoDetail);
        Form.OpenPlayersCardLogin("77", "x", "Room 77");
        Assert.Equal(Screens.PlayersCardLogin, navigator.ScreenName);
        navigator.GoBack();
        Assert.False(Form.IsOpen);
        Assert.Equal(Screens.CasinoDetail, navigator.ScreenName);
        // The form must leave no entry of its own behind. Otherwise a later back key would reopen
        // it instead of returning to the list.
        Assert.Equal([Screens.CasinoDetail, Screens.CasinoList], navigator.ScreenHistory);

        Form.OpenPlayersCardLogin("77", "x", "Room 77");
        scene.Find("PlayersCardCancelButton").GetComponent<Zentara.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.False(Form.IsOpen);
        Assert.Equal([Screens.CasinoDetail, Screens.CasinoList], navigator.ScreenHistory);
    }

    [Fact]
    public void A_renewed_sign_in_rebuilds_the_card_list_from_every_room()
    {
        bridge.On(ZentaraLiveAPI.GetRefeshToken, 201, """{"status":201,"payload":{"memberId":7,"jwt":"jwt-2","refreshToken":"refresh-2"}}""");
        bridge.On(ZentaraLiveAPI.AWSGetZTAUserProfile, 200,
            """[{"casinoID":"77","playerID":"40000770001","lastName":"Diaz"},{"casinoID":"12","playerID":"40000120002","lastName":"Lee"}]""");
        PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, "refresh-1");
        // This card is in none of the answers. The wait for exactly two cards therefore passes
        // only if the list is replaced, as adding to it would give three.
        scene.Detail.AddCards("99", "stale", "Old");

        new Zentara.App.Accounts.TokenRefresh().Start();
        Assert.True(scene.RunUntil(() => scene.Detail.playerCardsList.Count == 2));
        var ask = Assert.Single(bridge.Requests, r => r.Path == ZentaraLiveAPI.AWSGetZTAUserProfile);
        // The empty CasinoId asks for the cards of every room, although room 77 is the one open.
        Assert.Equal("""{"email":"player@example.com","mgmtID":"x","CasinoId":""}""", ask.Body);
        Assert.Equal(["77", "12"], scene.Detail.playerCardsList.Select(c => c.casinoID));
    }

    [Fact]
    public void Card_answers_build_the_list_once_per_card_and_stop_at_a_card_without_a_room()
    {
        var detail = scene.Detail;
        ReturnObject Card(string? room, string id, string last) => new() { casinoID = room, playerID = id, lastName = last };

        // Room 77 is open, so the card of room 12 is left out. The card with the empty room ends
        // the reading, so card 4 behind it is not taken although its room matches. What remains is
        // card 1.
        detail.GetPlayersCards([Card("77", "1", "Lee"), Card("12", "2", "Ng"), Card("", "3", "Ox"), Card("77", "4", "Li")]);
        Assert.Equal(["1"], detail.playerCardsList.Select(c => c.playerID));

        // The profile answer keeps cards of other rooms too, and the repeated card 1 goes in once,
        // which gives 1 and 2.
        detail.GetPlayersProfile([Card("77", "1", "Lee"), Card("77", "1", "Lee"), Card("12", "2", "Ng")]);
        Assert.Equal(["1", "2"], detail.playerCardsList.Select(c => c.playerID));

        // No match gives an object whose fields are null, not a null reference, so callers can
        // read the fields without a check.
        var none = detail.SearchForMatchCards("99");
        Assert.NotNull(none);
        Assert.Equal((null, null, null), (none.casinoID, none.playerID, none.lastName));
        // A copy: changing it leaves the list alone.
        var found = detail.SearchForMatchCards("12");
        found.playerID = "changed";
        Assert.Equal("2", detail.SearchForMatchCards("12").playerID);

        // With the player signed out the same kind of answer empties the list, even though it
        // carries a card.
        PlayerData.UserLoggin = false;
        detail.GetPlayersProfile([Card("77", "1", "Lee")]);
        Assert.Empty(detail.playerCardsList);
    }
}
