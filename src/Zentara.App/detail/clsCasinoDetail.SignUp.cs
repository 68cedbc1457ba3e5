using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Detail;

/// <summary>
/// The remote waiting-list sign-up: the player's card of the room, the player's own waiting
/// lists (green and locked rows), choosing rows and sending the chosen games.
/// </summary>
public sealed partial class clsCasinoDetail
{
    /// <summary>Seconds between two steps of a sending run.</summary>
    public const float SendStepSeconds = 0.1f;

    List<WaitingListGamesReturn> tempwaitingListGames = [];
    int onlist;
    bool addMeToButtonPushed;
    readonly List<WaitListArray> waitList = [];
    // The rows a running or unanswered join marked as sent, so a failure can give them back.
    readonly List<LiveGamesToggle> sentRows = [];
    public WaitListCall? waitListCall { get; private set; }

    /// <summary>A sending run or its join request is under way.</summary>
    public bool SignUpBusy => addMeToButtonPushed;

    /// <summary>A new room (or none): no run, nothing collected, no rows yet.</summary>
    void ResetSignUp()
    {
        EndRun();
        addMeToButtonPushed = false;
        waitList.Clear();
        sentRows.Clear();
        rowsBuilt = false;
        cardChecked = false;
        rebuildOnly = false;
    }

    // ---- Player's cards ----

    /// <summary>Adds a card unless an equal one is in the list.</summary>
    public void AddCards(string? casinoId, string? playerId, string? lastName)
    {
        AppLog.Log("AddCards casinoID " + casinoId);
        if (playerCardsList.Any(c => c.casinoID == casinoId && c.playerID == playerId && c.lastName == lastName)) return;
        playerCardsList.Add(new PlayerData.PlayerCard { casinoID = casinoId, playerID = playerId, lastName = lastName });
    }

    public void RemoveCards() => playerCardsList.Clear();

    /// <summary>A copy of the first card of the room, or a card of three nulls.</summary>
    public PlayerData.PlayerCard SearchForMatchCards(string? casinoId)
    {
        var card = playerCardsList.FirstOrDefault(c => c.casinoID == casinoId);
        return card == null ? new PlayerData.PlayerCard()
            : new PlayerData.PlayerCard { casinoID = card.casinoID, playerID = card.playerID, lastName = card.lastName };
    }

    static bool IsLinked(PlayerData.PlayerCard card) => !string.IsNullOrEmpty(card.playerID) && !string.IsNullOrEmpty(card.lastName);

    /// <summary>Every card of the player (after a token refresh); the list is rebuilt from the answer.</summary>
    public void GetPlayerProfile() => lastCall = CloudBridge.Cards("", GetPlayersProfile, Helper.WebCallError);

    public void GetPlayersProfile(List<ReturnObject>? returns)
    {
        RemoveCards();
        if (returns == null || !PlayerData.UserLoggin) return;
        foreach (var r in returns)
        {
            if (r == null) break;
            AddCards(r.casinoID, r.playerID, r.lastName);
        }
    }

    /// <summary>The player's card of one room, asked for while its detail is filled.</summary>
    public void DoesPlayerAlreadyHaveACard(string casinoID)
    {
        // The fill asks for the rows and the card at once; whichever answer comes last runs the card check.
        rowsBuilt = false;
        cardChecked = false;
        lastCall = CloudBridge.Cards(casinoID, ForThisRoom(GetPlayersCards, "cards"), ErrorForThisRoom("cards"));
    }

    public void GetPlayersCards(List<ReturnObject>? returnsCards)
    {
        RemoveCards();
        if (returnsCards == null || !PlayerData.UserLoggin) return;
        foreach (var r in returnsCards)
        {
            if (r == null || string.IsNullOrEmpty(r.casinoID)) break;
            if (r.casinoID == CasinoID) AddCards(r.casinoID, r.playerID, r.lastName);
        }
        // The rows may have come first: their card check found no card then.
        if (rowsBuilt && !cardChecked && IsLinked(SearchForMatchCards(CasinoID))) CardCheck();
    }

    // ---- Card check and buttons ----

    bool rowsBuilt;
    // The rows were rebuilt for the linked card already (a second rebuild would drop the player's choices).
    bool cardChecked;

    /// <summary>After the rows of a signed-in player in a room that takes sign-ups.</summary>
    void CardCheck()
    {
        AppLog.Log("GetPlayersWaitingList CasinoID " + CasinoID);
        var card = SearchForMatchCards(CasinoID);
        if (!IsLinked(card))
        {
            SetButtonText(playersCardButton, StringValues.LinkCard);
            CloseLoadingWaingListScreen();
            return;
        }
        cardChecked = true;
        waitingListButton?.SetActive(false);
        SetPlayersCardButton(true, CasinoID);
        CallWaitingListByPlayer();
    }

    public void SetPlayersCardButton(bool isGood, string cID) => ApplyCardState(isGood, cID, fromForm: false);

    /// <summary>A link answer from the card form: applied only while that room is still shown.</summary>
    public void FromPlayersCardform(bool isGood, string cID)
    {
        if (isGood && cID != CasinoID)
        {
            AppLog.Log("FromPlayersCardform cID " + cID + " is not the room shown");
            return;
        }
        ApplyCardState(isGood, cID, fromForm: true);
        if (isGood && EnableWaitListRegistration && detailsRet != null) PopulateCasinoDetails(detailsRet);
    }

    void ApplyCardState(bool isGood, string cID, bool fromForm)
    {
        SetButtonText(playersCardButton, StringValues.LinkCard);
        var button = playersCardButton?.GetComponent<Button>();
        if (isGood && cID == CasinoID && PlayerData.UserLoggin)
        {
            if (!fromForm) socialMediaLinksPanel?.SetActive(true);
            EnableWaitListRegistration = true;
            SetButtonText(waitingListButton, StringValues.WaitingListSignUpButton);
            button?.OnClick.RemoveAllListeners();
            SetButtonText(playersCardButton, StringValues.CardAdded);
            playersCardButton?.SetActive(!fromForm || EnableWaitListRegistration);
            if (button != null) { button.Interactable = false; button.Enabled = false; }
            waitingListButton?.SetActive(true);
        }
        else if (PlayerData.UserLoggin)
        {
            EnableWaitListRegistration = false;
            if (!fromForm) playersCardButton?.SetActive(true);
            if (button != null) { button.Interactable = true; button.Enabled = true; }
            waitingListButton?.SetActive(false);
        }
        AppLog.Log((fromForm ? "FromPlayersCardform cID " : "SetPlayersCardButton cID ") + cID + " + this.CasinoID " + CasinoID + " isGood " + isGood);
    }

    public void UnlockLinkPlayersCardButton()
    {
        var card = SearchForMatchCards(CasinoID);
        SetPlayersCardButton(IsLinked(card), CasinoID);
        CallWaitingListByPlayer();
    }

    // ---- The player's waiting lists ----

    // After a join the rows are only rebuilt from the service; the detail's other requests are not repeated.
    bool rebuildOnly;

    public void CallWaitingListByPlayer()
    {
        AppLog.Log("..... CasinoID ....." + CasinoID);
        var card = SearchForMatchCards(CasinoID);
        lastCall = CloudBridge.WaitListsByPlayer(CasinoID, card.playerID, card.lastName,
            ForThisRoomOne(AWSGetPlayersWaitingList, "waiting lists"), ErrorForThisRoom("waiting lists"));
    }

    CallCompleteCallback ForThisRoomOne(Action<ReturnObject> completion, string what)
    {
        var list = ForThisRoom(l => completion(l[0]), what);
        return r => list([r]);
    }

    public void AWSGetPlayersWaitingList(ReturnObject? returnsGames)
    {
        AppLog.Log("GetPlayersWaitingList");
        DestroyWaitingList();
        panelLoadingWaitingList?.SetActive(true);
        if (returnsGames != null)
        {
            AddRow(LiveGamesTemplate)?.GetComponent<LiveGamesToggle>()?.SetUp(false, 0, StringValues.GameType, "", -1, -2);
            int n = 0;
            bool sql = ZentaraLiveAPI.SERVER_SWITCH == ZentaraLiveAPI.ModeSql;
            foreach (var g in returnsLivePlayersGames)
            {
                if (g == null) continue;
                var row = AddRow(LiveGamesTemplate);
                var toggle = row?.GetComponent<LiveGamesToggle>();
                if (row == null || toggle == null) continue;
                string name = (sql ? g.game : g.gamename) ?? "";
                // Named by the row key the sending step looks rows up by.
                string key = LiveGamesAnswer.RowKey(g.gamecode, g.gamemin, g.gamemax);
                row.Name = key;
                toggle.SetUp(EnableWaitListRegistration, 0, name, key, sql ? g.count : g.gamecount, sql ? g.count : g.waitlistcount);
                toggle.Owner = this;
                if (toggle.background != null && n % 2 == 1) toggle.background.Color = Palette.Surface;
                foreach (var entry in returnsGames.ListOfGames ?? [])
                {
                    if (entry == null || entry.GameCode != g.gamecode) continue;
                    if (entry.GameName == name || FirstWord(entry.GameName) == FirstWord(name))
                    {
                        toggle.Turn_On_SignUplist();
                        AppLog.Log(">> FOUND games  >>" + key);
                    }
                }
                n++;
            }
        }
        SetUp(WaitingList, true);
        Appearance.ThemeBase.ColorizeScene();
        CloseLoadingWaingListScreen();
        if (rebuildOnly) { rebuildOnly = false; return; }
        if (EnableTournRegistration) GetTournRegistrationLinks();
        NewCall().AWSURLRestCall(
            Params(("casinoid", CasinoID), ("mgmtid", ManagementID)),
            ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.GetClocksByCasinoID!, HttpMethod.Post,
            ForThisRoom(SetPopulateCasinoClocksData, "clocks"), ErrorForThisRoom("clocks"), true);
    }

    static string FirstWord(string? name)
    {
        name ??= "";
        int space = name.IndexOf(' ');
        return space < 0 ? name : name[..space];
    }

    // ---- Choosing ----

    /// <summary>The one-time warning of a row, shown when it is chosen the first time (per room, across launches).</summary>
    internal void WarnOnce(LiveGamesToggle row)
    {
        string key = PlayerData.PlayerCardEnabledWarningKey(row.gameName?.Content ?? "", row.GameObject.Name, CasinoID);
        var prefs = PlayerData.Store;
        if (prefs.GetInt(key) != 0) return;
        prefs.SetInt(key, 1);
        prefs.Save();
        Helper.OpenAlertMessagesFromServer(StringValues.WarnUser_Of_Wainging_List);
    }

    // ---- Sending ----

    /// <summary>The "Sign up" button: one run at a time, one kept game a step, the join at the last step.</summary>
    public void AddMeToWaitingList()
    {
        if (addMeToButtonPushed) return;
        tempwaitingListGames = [.. watingListGames];
        onlist = tempwaitingListGames.Count - 1;
        addMeToButtonPushed = true;
        // A new run starts from nothing: games of a failed run are not sent again unseen.
        waitList.Clear();
        sentRows.Clear();
        InvokeRepeating(WorksInBackgroundAddMeToWaitingList, 0, SendStepSeconds);
    }

    void WorksInBackgroundAddMeToWaitingList()
    {
        AppLog.Log("WorksInBackgroundAddMeToWaitingList  " + onlist);
        if (tempwaitingListGames.Count == 0 || onlist < 0)
        {
            EndRun();
            addMeToButtonPushed = false;
            return;
        }
        var game = tempwaitingListGames[onlist];
        var row = game?.DevMessage == null ? null : RowNamed(game.DevMessage);
        AppLog.Log("found gamename " + (game?.gamename ?? "").ToUpperInvariant() + " Dev name" + row?.GameObject.Name + "added if 3 flagColor " + row?.sendToServer);
        if (game != null && row != null && row.sendToServer == LiveGamesToggle.Chosen)
        {
            waitList.Add(new WaitListArray { GameMax = game.gamemax, GameMin = game.gamemin, GameCode = game.gamecode });
            AppLog.Log("sent....... gamename " + onlist + " onlist " + game.gamename + " Dev name " + row.GameObject.Name);
            SetButtonText(waitingListButton, StringValues.WaitingListSignSent);
            row.Turn_On_SignUplist();
            sentRows.Add(row);
        }
        if (onlist == 0)
        {
            AppLog.Log("WorksInBackgroundAddMeToWaitingList DONE ");
            EndRun();
            SendJoin();
            return;
        }
        onlist--;
    }

    void EndRun() => CancelInvoke(WorksInBackgroundAddMeToWaitingList);

    LiveGamesToggle? RowNamed(string name)
    {
        if (containerWaitingList == null) return null;
        foreach (var child in containerWaitingList.Children)
            if (!child.IsDestroyed && !child.IsDestroyPending && child.Name == name && child.GetComponent<LiveGamesToggle>() is { } t)
                return t;
        return null;
    }

    void SendJoin()
    {
        waitListCall = CloudBridge.JoinBody(CasinoID, SearchForMatchCards(CasinoID).playerID, [.. waitList]);
        if (!OffLineSensor.Status())
        {
            // No request leaves the device: nothing may look sent.
            JoinFailed(OffLineSensor.OfflineText);
            return;
        }
        int visit = roomVisit;
        lastCall = CloudBridge.Join(waitListCall,
            r => { if (visit == roomVisit) AWSWaitingListeturned(r); else addMeToButtonPushed = false; },
            m => { if (visit == roomVisit) JoinFailed(m); else addMeToButtonPushed = false; });
    }

    /// <summary>The join was not made: the rows it marked can be chosen again and the button reads "Sign up".</summary>
    void JoinFailed(string message)
    {
        foreach (var row in sentRows)
            if (!row.IsDestroyed && !row.GameObject.IsDestroyed) row.GiveBack();
        sentRows.Clear();
        waitList.Clear();
        SetButtonText(waitingListButton, StringValues.WaitingListSignUpButton);
        addMeToButtonPushed = false;
        Helper.WebCallError(message);
    }

    public void AWSWaitingListeturned(ReturnObject? returned)
    {
        AppLog.Log("WaitingListeturned");
        waitList.Clear();
        sentRows.Clear();
        addMeToButtonPushed = false;
        Helper.OpenAlertMessagesFromServer(StringValues.WaitingListReturn + " \n" + returned?.Msg);
        // The rows show what the service holds now (a game it did not take is choosable again).
        rebuildOnly = true;
        CallWaitingListByPlayer();
    }
}
