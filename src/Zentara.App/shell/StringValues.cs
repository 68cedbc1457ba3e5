/*
 * Holds the wording that screens show as compile-time constants, plus one property for the text
 * that varies by deployment. Nothing has to be created or called first: the compiler copies a
 * constant's value into the code that uses it, so a separately built assembly keeps the old
 * wording until it is rebuilt. LinkToRemoveUserAccount instead asks AppPlatform.Settings at every
 * read and turns a null setting into an empty string. The two longest texts sit in private
 * constants at the end of the class and are published through ABOUT and EULA.
 */
using Zentara.App.Platform;

namespace Zentara.App.Shell;

/// <summary>
/// The app's user-facing texts. Screens read them as <c>StringValues.Name</c>: constants, in the
/// order of the app's string table; the one text that depends on the deployment,
/// <see cref="LinkToRemoveUserAccount"/>, is read from the settings.
/// </summary>
public partial class StringValues
{
    public const string WaitingListSignUpButton = "Sign up";
    public const string WaitingListWaiting = "Waiting";
    public const string WaitingListRegistered = "Registered";
    public const string WaitingListSignSent = "Sent";
    public const string NoLiveGames = "No Live Games";
    public const string Current = "Current";
    public const string WaitingList = "Waiting List";
    public const string NOtournamentsinfo = "No daily tournaments information available";
    public const string Nodescription = "No description information available";
    public const string AddtoFavorites = "Add to favorites";
    public const string IsFavorite = "Is favorite";
    public const string Loading = "Loading..";
    public const string CardAdded = "Added Players Card";
    public const string LinkCard = "Link Players Card";
    public const string Next = "Next";
    public const string Finish = "Finish";
    public const string NoLocation = "Unable to determine device location";
    /// <summary>
    /// Explains a refusal together with its consequence: the search goes on around the default
    /// location. NoLocation just reports that no position was found, so the two are not
    /// interchangeable; a change to the fallback makes this sentence untrue.
    /// </summary>
    public const string NoLocationPermission = "Location access is off. Casinos are searched around the default location; allow location access to see the rooms near you.";
    public const string Tutorial = "Tutorial";
    public const string CurrentLocation = "Current Location";
    public const string Menu = "MENU";
    public const string PleaseLogin = "Please log in to use this feature";
    public const string LoginText = "Log in";
    public const string LoginFailed = "Login Failed";
    public const string LogoutText = "Log out";
    public const string NoZipCode = "Unable to determine Zip Code";
    /// <summary>
    /// One text covers two outcomes, a failed request and an empty answer, and so cannot tell the
    /// user which of them happened. Noresults is the neutral wording that mentions no error.
    /// </summary>
    public const string NoCasinos = "Error Retrieving Results or no casinos in distance change your distance settings";
    public const string AllBuyins = "All Buyins";
    /// <summary>
    /// The trailing space belongs to the value: text appended directly, such as "OK", gives
    /// "Success Server received OK". Trimming it would run the two words together.
    /// </summary>
    public const string WaitingListReturn = "Success Server received ";
    public const string LinkCardNotFound = "Error retrieving player information";
    public const string CasinoPlayerCardName = "Casino";
    public const string CasinoPlayerCardAddress = "Address";
    public const string PleaseLoginToSettingsSeeProfile = "Please login to Settings to see Profile";
    public const string LoggedinText = "Logged In";
    public const string LogggedoutText = "Logged Out";
    public const string ResetPassword = "A password reset link has been sent to your email";
    public const string GameType = "Game Type";
    /// <summary>
    /// The limits 11 and 14 are plain words in this message and are not tied to any number the code
    /// checks. A validator with other limits needs this sentence edited along with it.
    /// </summary>
    public const string NOTDIGITS = "Players Card Number has to be 11 to 14 digits";
    public const string PLAYERS_NAME_EMPTY = "Players Last Name empty";
    public const string PLAYERS_EMAIL_EMPTY = "Players Email empty";
    public const string NO_PLAYERS_CLUB_CARDS_FOUND = "No player club cards found.";
    public const string LOOKING_FOR_PLAYERS_CLUB_CARDS = "Looking for player club cards....";
    public const string MESSAGE_LINK_PLAYERS_CLUB_CARD = "Please enter your player club information below to continue with the registration. If you do not have a player club membership, please sign up with the casino first.";
    public const string HEAD_LINK_PLAYER_CLUB_CARD = "Players Club Details";
    public const string TOP_ACTIVE_PLAYER_CARDS = "Player Cards";
    public const string FIRST_NAME_EMPTY = "First Name field must not be empty.";
    public const string LAST_NAME_EMPTY = "Last Name field must not be empty.";
    public const string EMAIL_EMPTY = "Email must not be empty.";
    public const string EMAIL_BAD_FORMATE = "Incompatible Email format.";
    /// <summary>
    /// The break is followed by a space, which stays in the value, so the second line begins with a
    /// blank before "(Zip code)".
    /// </summary>
    public const string ENTER_LOCATION = "Enter Manual Location\n (Zip code)";
    /// <summary>
    /// Refers to a constant declared further down, which works because constants are resolved at
    /// compile time, whatever their order. AboutText has to stay a constant expression, or this
    /// line no longer compiles; the same holds for EULA and EulaText.
    /// </summary>
    public const string ABOUT = AboutText;
    public const string EULA = EulaText;
    public const string PrivacyPolicy = "";
    public const string SecurityInfo = "For your security your new password must be at least\u00A08\u00A0characters long.\n Please provide an email to reset your forgoten password";
    public const string Please_provide_an_email_Error = "Please provide an email";
    /// <summary>
    /// Says the same as section 5 of EulaText: a request cannot be withdrawn in the app, and the
    /// casino must be called. If that rule changes, both texts have to change.
    /// </summary>
    public const string WarnUser_Of_Wainging_List = "You are signing up for a live game, this can't be removed once you submit. You must call the casino to be removed.";
    public const string Select_Notifications = "Select your active notifications";
    public const string RemoveAccount = "Remove Account\n\n Do you really want to delete your account?";
    /// <summary>
    /// The three names count from 0, so the suffixes run 0, 1, 2. The underscores in the next two
    /// values are part of the strings and appear on screen if the values are shown unchanged.
    /// </summary>
    public const string Notifiers0 = "Tournaments";
    public const string Notifiers1 = "Cash_Games";
    public const string Notifiers2 = "Waiting_List";
    public const string AnyDistanceButton = "Any Distance";
    /// <summary>
    /// The distance stands in both the name and the label, and neither is derived from the other:
    /// MilesButton50 reads "50 Miles or Less". To change a step, alter the name, the label and the
    /// code that applies the distance together.
    /// </summary>
    public const string MilesButton5 = "5 Miles or Less";
    public const string MilesButton50 = "50 Miles or Less";
    public const string MilesButton100 = "100 Miles or Less";
    public const string MilesButton500 = "500 Miles or Less";
    public const string Checking_Server = "Checking for card please wait....";
    public const string PlayersCardStatus = "Players Card Status";
    public const string NotInCurrentLocation = "This casino is outside of your search set location";
    public const string WouldYouLikeCurrentLocation = "Would you like to search around your current location?";
    public const string Noresults = "No results";
    /// <summary>
    /// The status words are upper case, and C# string equality is case-sensitive, so "Break" does
    /// not equal this value. LEVEL is also the beginning of LEVEL COMPLETE: a prefix test for the
    /// first matches both, while an equality test keeps them apart.
    /// </summary>
    public const string ClockStatus_BREAK = "BREAK";
    public const string ClockStatus_RUNNING = "RUNNING";
    public const string ClockStatus_STOPPED = "STOPPED";
    public const string ClockStatus_PAUSED = "PAUSED";
    public const string ClockStatus_LEVEL = "LEVEL";
    public const string ClockStatus_LEVEL_COMPLETE = "LEVEL COMPLETE";
    /// <summary>
    /// The captions from here to Clock_Next_Limits hold no value, colon or trailing space. Code
    /// that joins a figure to one must supply the separator, or "Ante" and 100 become "Ante100".
    /// </summary>
    public const string Clock_Blinds = "Blinds";
    public const string Clock_Ante = "Ante";
    public const string Clock_Limit = "Limit";
    public const string Clock_Bringin = "Bringin";
    public const string Clock_Next_Break = "Next Break";
    public const string Clock_Current_Prize_Pool = "Current Prize Pool";
    public const string Clock_Next_Place_Pays = "Next Place Pays";
    public const string Clock_Entrants = "Entrants";
    public const string Clock_Places_Paid = "Places Paid";
    public const string Clock_Unpaid_Places = "Unpaid Places";
    public const string Clock_Players_Remaining = "Players Remaining";
    public const string Clock_Average_Chips = "Average Chips";
    public const string Clock_Total_Chips = "Total Chips";
    public const string Clock_Chop_Value = "Chop Value";
    public const string Clock_Next_Ante = "Next Ante";
    public const string Clock_Next_Blinds = "Next Blinds";
    public const string Clock_Next_Bringin = "Next Bringin";
    public const string Clock_Next_Limits = "Next Limits";
    /// <summary>
    /// Section 9 of EulaText makes the same statement, that the clocks are estimates and not the
    /// official time; keep the two in step.
    /// </summary>
    public const string ClockDisclaimer = "The clock displayed in Zentara is not the official tournament time.  It is to be used for informational purposes only. It is an estimated time and may not be exact.";
    /// <summary>
    /// Contains rich-text tags, so the element showing it must interpret them; otherwise the user
    /// sees the tags themselves. The promise of no background tracking is repeated in section 6 of
    /// EulaText, and a change in how location is used affects both.
    /// </summary>
    public const string PROMINENT_DISCLOSURE = "<uppercase><b><color=#ffff00>Main purpose:</color></b></uppercase>\nFor convenience and accuracy, the Zentara app uses your device location upon app launch to identify and prioritize poker rooms based on geographic location and distance.The app does not conduct background location tracking and requires active refreshing to update location and recalculate distance.\n<uppercase><b><color=#ffff00>Location Access:</color></b></uppercase>\n To see Zentara Casinos at your nearest location.";
    public const string Sorry_Cant_Link_Card = "Sorry, this card could not be linked. Please check the card number and last name, or ask the casino's players club.";
    public const string Card_Is_Linked = "Card is Linked";
    /// <summary>The contact page of the operator's website (a deployment setting).</summary>
    public static string LinkToRemoveUserAccount => AppPlatform.Settings.LinkToRemoveUserAccount ?? "";

    /// <summary>
    /// The pieces are all constants, so the compiler joins them into one string and the result can
    /// itself be a constant; a value known only at run time could not be added here. A piece that
    /// stops in mid-sentence ends with a space: "daily " and "tournaments" give "daily
    /// tournaments". One \n ends a heading, two leave an empty line before the next paragraph.
    /// </summary>
    private const string AboutText =
        "<b><color=#ffff00>ZENTARA</color></b>\n" +
        "Live poker, wherever you are.\n\n" +
        "Zentara shows the card rooms around you with the cash games they are running right now, " +
        "the number of tables and of players waiting for each game, their promotions, daily " +
        "tournaments and the live clocks of the tournaments in play.\n\n" +
        "<b>Find a game</b>\nSearch by game and stakes, or by tournament date and buy-in, and keep " +
        "your favourite rooms one tap away.\n\n" +
        "<b>Join the list</b>\nLink your players club card and put your name on a room's waiting " +
        "list before you leave home.\n\n" +
        "<b>Follow the clock</b>\nWatch the blinds, the next break and the prize pool of the " +
        "tournaments a room is running.\n\n" +
        "Game and waiting-list information comes from the card rooms and may change at any time. " +
        "Please confirm with the room before you travel.";

    /// <summary>
    /// Section numbers are typed by hand, so inserting a section means renumbering those after it.
    /// The opening names Accept and Cancel, which the screen showing the agreement has to offer
    /// under those words. Section 11 promises that users will be asked to accept a changed
    /// agreement, so an edit to this text carries that duty. Section 7 likewise relies on account
    /// removal being available from the settings.
    /// </summary>
    private const string EulaText =
        "<uppercase><b><color=#ffff00>End-user licence agreement</color></b></uppercase>\n\n" +
        "Please read this agreement carefully before using the Zentara app. By tapping Accept you agree to be bound by it. If you do not agree, tap Cancel and do not use the app.\n\n" +
        "<uppercase><b><color=#ffff00>1. Licence</color></b></uppercase>\n" +
        "Zentara grants you a personal, non-exclusive, non-transferable and revocable licence to use the app on devices that you own or control, for your own non-commercial use.\n\n" +
        "<uppercase><b><color=#ffff00>2. What the app does</color></b></uppercase>\n" +
        "The app shows information about card rooms, their live games, waiting lists, promotions and tournaments. That information is supplied by the card rooms and third parties; it is provided for convenience only and may be incomplete, delayed or wrong. Always confirm games, waiting lists and tournament times with the card room.\n\n" +
        "<uppercase><b><color=#ffff00>3. No gambling</color></b></uppercase>\n" +
        "The app does not offer, accept or settle any wager. It is an information service. You are responsible for complying with the laws where you live and play, including age limits.\n\n" +
        "<uppercase><b><color=#ffff00>4. Your account</color></b></uppercase>\n" +
        "You are responsible for keeping your sign-in details safe and for everything done with your account. Tell us at once if you believe your account has been used without your permission.\n\n" +
        "<uppercase><b><color=#ffff00>5. Waiting lists and players club cards</color></b></uppercase>\n" +
        "A waiting-list request sent through the app is handled by the card room under its own rules. A request cannot be removed from the app once sent; call the card room to be removed. Linking a players club card requires that the card is yours.\n\n" +
        "<uppercase><b><color=#ffff00>6. Location</color></b></uppercase>\n" +
        "With your permission the app uses your device location when it starts, to list the card rooms nearest to you. The app does not track your location in the background. You can search by zip code instead at any time.\n\n" +
        "<uppercase><b><color=#ffff00>7. Privacy</color></b></uppercase>\n" +
        "We process the personal data you give us (your name, e-mail address and players club details) only to provide the app's services. We do not sell your personal data. You may ask us to remove your account at any time from the settings.\n\n" +
        "<uppercase><b><color=#ffff00>8. Acceptable use</color></b></uppercase>\n" +
        "You will not copy, modify, reverse engineer or resell the app, interfere with its services, or use it to send unlawful, misleading or abusive content.\n\n" +
        "<uppercase><b><color=#ffff00>9. Disclaimer</color></b></uppercase>\n" +
        "The app is provided \"as is\" and \"as available\", without warranties of any kind, to the extent permitted by law. The tournament clocks shown are estimates and are not the official tournament time.\n\n" +
        "<uppercase><b><color=#ffff00>10. Limitation of liability</color></b></uppercase>\n" +
        "To the extent permitted by law, Zentara is not liable for any indirect, incidental or consequential loss arising from your use of the app or of the information it shows.\n\n" +
        "<uppercase><b><color=#ffff00>11. Changes and termination</color></b></uppercase>\n" +
        "We may update this agreement or the app from time to time; we will ask you to accept a changed agreement before you go on using the app. We may end this licence if you break it. You may stop using the app and remove your account at any time.\n\n" +
        "<uppercase><b><color=#ffff00>12. Contact</color></b></uppercase>\n" +
        "Questions about this agreement can be sent through the contact page of our website.";
}
