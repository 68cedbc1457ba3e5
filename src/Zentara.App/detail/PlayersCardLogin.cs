/*
 * Runs one card-linking round for a single room, from opening the form to handing the service's
 * answer to the detail screen. Awake plugs OpenPlayersCardLogin into clsCasinoDetail, and opening
 * stores the room and empties the entries. Field handlers copy what is typed into the mPlayersCard
 * properties and playersCardInfo, and clear the sent flag where a new attempt is allowed. Ok
 * re-reads number and last name, checks them and calls LinkPlayersCard, whose result arrives in
 * PlayerCardReturned or OnError. The sent flag ties these steps together: while it is set, Ok
 * starts no further call.
 */
using System.Globalization;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Detail;

/// <summary>What the card form collects; the PIN and the birth date stay on the device.</summary>
public record struct PlayersCardInfo(string cardNumber, string lastName, string pin, string birthDay, string birthMonth,
    string birthYear, string UUID, string email, string managementID, string casinoID, string casinoInfo);

/// <summary>
/// The player's-card form: card number and last name (and PIN and birth date, not sent), linked to
/// the signed-in account at the room it was opened for. A card joins the detail screen's list only
/// when the service confirms the link.
/// </summary>
public sealed class PlayersCardLogin : Behaviour
{
    public static PlayersCardLogin? Instance { get => SceneInstance<PlayersCardLogin>.Current; private set => SceneInstance<PlayersCardLogin>.Set(value); }

    public const string Heading = "Players Club Details";
    public const string Message = "Please enter your player club information below to continue with the registration. If you do not have a player club membership, please sign up with the casino first.";
    /// <summary>
    /// States the same 11 to 14 limit that IsCardNumber tests, so the two have to change together.
    /// </summary>
    public const string CardNumberRule = "Players Card Number has to be 11 to 14 digits";
    public const string EmailEmpty = "Players Email empty";
    public const string LastNameEmpty = "Players Last Name empty";
    public const string Checking = "Checking for card please wait....";
    public const string Linked = "Card is Linked";

    /// <summary>
    /// Order matters: SetPlayersBirthMonth stores the position in this list, not the name.
    /// </summary>
    public static readonly string[] Months = ["JAN", "FEB", "MAR", "APR", "MAY", "JUN", "JUL", "AUG", "SEP", "OCT", "NOV", "DEC"];

    /// <summary>
    /// A mutable struct kept as a field, not a property, so that its members can be assigned in
    /// place. Its strings are null until set; OpenPlayersCardLogin fills the room values and,
    /// through ClearFields, the number, last name and PIN.
    /// </summary>
    public PlayersCardInfo playersCardInfo;
    public string mPlayersCardNumber { get; private set; } = "";
    public string mPlayersCardLastName { get; private set; } = "";
    public string mPlayersCardPin { get; private set; } = "";
    /// <summary>
    /// True from the moment Ok passes its checks. Opening the form, editing an entry, a transport
    /// error or being offline sets it back; a refusal by the service does not, so the same entries
    /// are not sent twice in a row.
    /// </summary>
    public bool sent { get; private set; }

    // Set by the builder.
    public CanvasGroup? Panel { get; set; }
    public InputField? CardNumberField { get; set; }
    public InputField? LastNameField { get; set; }
    public InputField? PinField { get; set; }
    public Dropdown? BirthDay { get; set; }
    public Dropdown? BirthMonth { get; set; }
    public Dropdown? BirthYear { get; set; }
    public Text? ErrorText { get; set; }
    public Text? RoomText { get; set; }

    /// <summary>The detail screen told of a link (true, casino ID); by default the open one.</summary>
    public Action<bool, string>? CardLinked { get; set; }

    ClsAsyncRestCall? lastCall;

    protected override void Awake()
    {
        Instance = this;
        clsCasinoDetail.OpenPlayersCardLogin = OpenPlayersCardLogin;
        SetUpChoices();
        sent = false;
        SetText("headLinkPlayerClubCard", Heading);
        SetText("messageLinkPlayerClubCard", Message);
    }

    /// <summary>Birth day 1 … 31, the months, birth years 2020 down to 1900 (once).</summary>
    public void SetUpChoices()
    {
        Fill(BirthDay, Enumerable.Range(1, 31).Select(d => d.ToString(CultureInfo.InvariantCulture)));
        Fill(BirthMonth, Months);
        Fill(BirthYear, Enumerable.Range(0, 121).Select(i => (2020 - i).ToString(CultureInfo.InvariantCulture)));
    }

    static void Fill(Dropdown? d, IEnumerable<string> options)
    {
        // A list that already holds options is left alone, so calling SetUpChoices again adds no
        // duplicates.
        if (d == null || d.Options.Count > 0) return;
        d.AddOptions(options);
        d.RefreshShownValue();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // Delegates compare by target and method, so this removes the hook only if it still points
        // at this instance; one registered by a newer form stays in place.
        if (clsCasinoDetail.OpenPlayersCardLogin == (Action<string, string, string>)OpenPlayersCardLogin) clsCasinoDetail.OpenPlayersCardLogin = null;
        lastCall?.Delete();
    }

    void SetText(string name, string text)
    {
        var t = Scene?.Find(name)?.GetComponent<Text>();
        if (t != null) t.Content = text;
    }

    void Error(string text)
    {
        if (ErrorText != null) ErrorText.Content = text;
    }

    public string ErrorShown => ErrorText?.Content ?? "";

    /// <summary>
    /// Both conditions count: a panel that is visible but lets clicks through is not treated as
    /// open.
    /// </summary>
    public bool IsOpen => Panel != null && Panel.Alpha > 0 && Panel.BlocksRaycasts;

    public void OpenPlayersCardLogin(string casinoID, string managementID, string casinoInfo)
    {
        playersCardInfo.casinoID = casinoID ?? "";
        playersCardInfo.managementID = managementID ?? "";
        playersCardInfo.casinoInfo = casinoInfo ?? "";
        if (RoomText != null) RoomText.Content = casinoInfo ?? "";
        Error("");
        // Has to run before any field handler: SetPlayersCardNumber reads the length of the stored
        // number, which must be an empty string by then and not null.
        ClearFields();
        sent = false;
        Helper.OpenPanel(Panel);
        var navigator = Navigator.Of(Scene);
        if (navigator != null)
        {
            navigator.Show(Screens.PlayersCardLogin);
            navigator.OnBack(Screens.PlayersCardLogin, ClosePlayersCardLogin);
        }
        CardNumberField?.Focus();
    }

    public void ClosePlayersCardLogin()
    {
        Helper.ClosePanel(Panel);
        var navigator = Navigator.Of(Scene);
        // The navigator is touched only while this form is the current screen, so a late close,
        // such as one after a successful link, cannot pull the player back from somewhere else.
        // The history entry is popped only when this form is on top.
        if (navigator != null && navigator.ScreenName == Screens.PlayersCardLogin)
        {
            if (navigator.ScreenHistory.Count > 0 && navigator.ScreenHistory.Peek() == Screens.PlayersCardLogin) navigator.ScreenHistory.Pop();
            navigator.ScreenName = Screens.CasinoDetail;
        }
    }

    /// <summary>
    /// Empties number, last name and PIN in the fields, the properties and the struct alike. The
    /// texts are set without notifying, because SetPlayersCardNumber would answer an emptied field
    /// with the card number rule. Birth choices are kept.
    /// </summary>
    void ClearFields()
    {
        CardNumberField?.SetTextWithoutNotify("");
        LastNameField?.SetTextWithoutNotify("");
        PinField?.SetTextWithoutNotify("");
        mPlayersCardNumber = mPlayersCardLastName = mPlayersCardPin = "";
        playersCardInfo.cardNumber = playersCardInfo.lastName = playersCardInfo.pin = "";
    }

    /// <summary>11 to 14 digits and nothing else.</summary>
    public static bool IsCardNumber(string? s) => s is { Length: >= 11 and <= 14 } && s.All(char.IsAsciiDigit);

    // ---- Field handlers ----

    public void SetPlayersCardNumber()
    {
        mPlayersCardNumber = (CardNumberField?.Content ?? "").Trim();
        Error("");
        // A changed number may be sent again.
        if (mPlayersCardNumber != playersCardInfo.cardNumber) sent = false;
        if (!IsCardNumber(mPlayersCardNumber))
        {
            // An untouched empty field stays quiet, but emptying one that held a number shows the
            // rule. Typing "12345" shows the rule and stores "12345"; clearing it shows the rule
            // again, stores "" and returns.
            if (mPlayersCardNumber.Length > 0 || playersCardInfo.cardNumber.Length > 0) Error(CardNumberRule);
            playersCardInfo.cardNumber = mPlayersCardNumber.Length == 0 ? "" : playersCardInfo.cardNumber;
            if (mPlayersCardNumber.Length == 0) return;
        }
        playersCardInfo.cardNumber = mPlayersCardNumber;
    }

    public void SetPlayersLastName()
    {
        sent = false;
        mPlayersCardLastName = (LastNameField?.Content ?? "").Trim();
        playersCardInfo.lastName = mPlayersCardLastName;
    }

    public void SetPlayersPin()
    {
        sent = false;
        mPlayersCardPin = PinField?.Content ?? "";
        playersCardInfo.pin = mPlayersCardPin;
    }

    public void SetPlayersBirthDay(int index)
    {
        sent = false;
        playersCardInfo.birthDay = Choice(BirthDay, index);
    }

    public void SetPlayersBirthMonth(int index)
    {
        sent = false;
        // Kept as the zero-based position, so JAN becomes "0" and DEC "11", while day and year are
        // kept as the option's text.
        playersCardInfo.birthMonth = index.ToString(CultureInfo.InvariantCulture);
    }

    public void SetPlayersBirthYear(int index)
    {
        sent = false;
        playersCardInfo.birthYear = Choice(BirthYear, index);
    }

    /// <summary>
    /// A missing dropdown or an index outside its options gives an empty string instead of an
    /// exception.
    /// </summary>
    static string Choice(Dropdown? d, int index) => d != null && index >= 0 && index < d.Options.Count ? d.Options[index] : "";

    public void PlayersCardValidate()
    {
        mPlayersCardNumber = (CardNumberField?.Content ?? "").Trim();
        mPlayersCardLastName = (LastNameField?.Content ?? "").Trim();
        mPlayersCardPin = PinField?.Content ?? "";
        playersCardInfo.cardNumber = mPlayersCardNumber;
        playersCardInfo.lastName = mPlayersCardLastName;
        playersCardInfo.pin = mPlayersCardPin;
        sent = false;
        Error("");
        if (mPlayersCardNumber.Length == 0) Error(CardNumberRule);
    }

    // ---- Confirm and link ----

    public void Ok()
    {
        Error("");
        if (sent) return;
        // The fields as they stand now, whatever handler ran last.
        mPlayersCardNumber = (CardNumberField?.Content ?? mPlayersCardNumber).Trim();
        mPlayersCardLastName = (LastNameField?.Content ?? mPlayersCardLastName).Trim();
        playersCardInfo.cardNumber = mPlayersCardNumber;
        playersCardInfo.lastName = mPlayersCardLastName;
        playersCardInfo.UUID = PlayerData.Store.GetString(PlayerData.UUID);
        // Ends with a log line only; the form shows no message in this case.
        if (playersCardInfo.UUID == "")
        {
            AppLog.Log("PlayersCardLogin: no device identifier");
            return;
        }
        string email = PlayerData.GetSecurePrefs(PlayerData.c64);
        if (email == "") { Error(EmailEmpty); return; }
        playersCardInfo.email = email;
        if (playersCardInfo.lastName == "") { Error(LastNameEmpty); return; }
        if (!IsCardNumber(playersCardInfo.cardNumber)) { Error(CardNumberRule); return; }
        // Set only after every check has passed, so a failed check leaves the form ready to be
        // confirmed again.
        sent = true;
        Error("");
        LinkPlayersCard();
    }

    public void LinkPlayersCard()
    {
        Error(Checking);
        ShellJobs.Start(Helper.ShowPopUpProgress());
        // Copied before the call so that the answer is matched to the room and card it was asked
        // for, even if the form has been reopened or edited meanwhile.
        string casinoID = playersCardInfo.casinoID, number = mPlayersCardNumber, last = mPlayersCardLastName;
        lastCall = CloudBridge.LinkCard(casinoID, last, number,
            info => PlayerCardReturned(info, casinoID, number, last),
            OnError);
        if (!OffLineSensor.Status())
        {
            // Nothing was sent: the form may be confirmed again.
            sent = false;
            Helper.StopPopUpProgressDone();
            Error(OffLineSensor.OfflineText);
        }
    }

    /// <summary>
    /// Handles an answer against the form's present room and entries, whereas LinkPlayersCard
    /// passes the values it captured.
    /// </summary>
    public void PlayerCardReturned(ReturnObject? info) =>
        PlayerCardReturned(info, playersCardInfo.casinoID, mPlayersCardNumber, mPlayersCardLastName);

    void PlayerCardReturned(ReturnObject? info, string casinoID, string number, string last)
    {
        if (info == null)
        {
            Error("Callback Error");
            Helper.StopPopUpProgressDone();
            Helper.AlertPopup(StringValues.LinkCardNotFound, true, 2);
            return;
        }
        Error("");
        // A filled playerID is what marks the link as confirmed; without one the form stays open
        // with its entries, so the player can correct them.
        if (string.IsNullOrEmpty(info.playerID))
        {
            Helper.StopPopUpProgressDone();
            // The service's reason, so the player knows what to correct.
            Error(string.IsNullOrEmpty(info.ErrorMessage) ? StringValues.LinkCardNotFound : info.ErrorMessage);
            Helper.AlertPopup(StringValues.LinkCardNotFound, true, 2);
            return;
        }
        Helper.AlertPopup(Linked, true, 2);
        // Clearing resets mPlayersCardLastName, so the code below relies on the last parameter for
        // the name.
        ClearFields();
        ClosePlayersCardLogin();
        Helper.ShowLoading(false, "");
        Helper.StopPopUpProgressDone();
        // Only now, confirmed by the service, does the card count.
        var detail = clsCasinoDetail.Instance;
        // The player may have moved to another room while waiting; the card is added only if the
        // detail screen still shows the room it was linked for. The CardLinked notice goes out
        // either way.
        if (detail != null && detail.CasinoID == casinoID) detail.AddCards(casinoID, info.playerID, last);
        (CardLinked ?? ((good, id) => clsCasinoDetail.Instance?.FromPlayersCardform(good, id)))(true, casinoID);
    }

    public void OnError(string errorCallback)
    {
        Error(errorCallback);
        // A transport failure sent nothing the service kept: the same card may be tried again.
        sent = false;
        Helper.StopPopUpProgressDone();
    }
}
