/*
 * Checks the exact JSON that a join puts on the wire. Each row of Bodies is turned into
 * WaitListArray objects, CloudBridge.JoinBody builds the body for room 1002, CloudBridge.Join
 * sends it, and the request recorded by the scripted server is compared with the expected text.
 * Property order, the order of the games and null against an empty string all count.
 */
using System.Text;
using Zentara.App.Service;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.WaitingLists;

/// <summary>The join request's body as the cloud bridge receives it, byte for byte.</summary>
public sealed class JoinBodyTests
{
    public static TheoryData<string?, string, string> Bodies => new()
    {
        // player's card, games (code:min:max, in the order collected), the body
        { "40010020001", "NLH:1:3", """{"email":"p@example.com","casinoID":"1002","mgmtID":"x","playerID":"40010020001","WaitListArray":[{"GameMin":1,"GameMax":3,"GameCode":"NLH"}]}""" },
        { "40010020001", "STUD:5:10,NLH:1:2", """{"email":"p@example.com","casinoID":"1002","mgmtID":"x","playerID":"40010020001","WaitListArray":[{"GameMin":5,"GameMax":10,"GameCode":"STUD"},{"GameMin":1,"GameMax":2,"GameCode":"NLH"}]}""" },
        { "40010020001", "", """{"email":"p@example.com","casinoID":"1002","mgmtID":"x","playerID":"40010020001","WaitListArray":[]}""" },
        // No card for the room: absent is null, not an empty string.
        { null, "NLH:1:3", """{"email":"p@example.com","casinoID":"1002","mgmtID":"x","playerID":null,"WaitListArray":[{"GameMin":1,"GameMax":3,"GameCode":"NLH"}]}""" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_join_call_sends_the_body_unchanged(string? playerID, string games, string expected)
    {
        using var bridge = new ScriptedHttpServer();
        bridge.On(ZentaraLiveAPI.AWSAddToWatingList, 200, """{"Msg":"Added"}""");
        using var scene = new WaitListScene(bridge.BaseUrl);
        scene.SignIn("p@example.com", "jwt-1");
        // Splits "STUD:5:10,NLH:1:2" into two games and keeps their order. An empty string gives
        // an empty list, because the lone empty piece is removed before its missing parts would be
        // read.
        var list = games.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(g => g.Split(':'))
            .Select(p => new WaitListArray { GameCode = p[0], GameMin = int.Parse(p[1]), GameMax = int.Parse(p[2]) }).ToList();
        // Null means no answer yet. Both callbacks set it, so a failed call ends the wait at once
        // and its error shows up in the comparison with "Added".
        string? msg = null;
        CloudBridge.Join(CloudBridge.JoinBody("1002", playerID, list), r => msg = r.Msg, e => msg = "error " + e);
        Assert.True(scene.RunUntil(() => msg != null));

        // Takes all requests, not just joins, so signing in must not have sent anything of its own
        // here.
        var request = Assert.Single(bridge.Requests);
        Assert.Equal("Added", msg);
        Assert.Equal(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(request.Body));
        Assert.Equal("Bearer jwt-1", request.Header("Authorization"));
        Assert.Equal("POST", request.Method);
    }
}
