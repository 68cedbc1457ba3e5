/*
 * Fills the profile page with the signed-in player's club cards and keeps them in step with the
 * list held by the detail screen. OpenProfilePage starts a card request and shows the page without
 * waiting for it. The answer arrives later in GetPlayersCards, which empties the old cards, passes
 * the new ones to clsCasinoDetail and has DrawCards turn that shared list into scene objects. The
 * stored e-mail and PlayerData.UserLoggin decide whether a request goes out, so the sign-in has to
 * set both first.
 */
using Zentara.App.Detail;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Accounts;

/// <summary>
/// The profile page: the signed-in e-mail, the player's club cards as the cloud service knows
/// them, and (for administrators) the tester controls of <see cref="ProfilePanel"/>.
/// </summary>
public sealed class clsProfile : Behaviour
{
    public const string CardTag = "PlayerCards";
    public const float CardHeight = 100;

    public static clsProfile? Instance { get => Platform.SceneInstance<clsProfile>.Current; private set => Platform.SceneInstance<clsProfile>.Set(value); }

    public Text? playerCardsText;
    public ProfilePanel? profilePanelCode;
    public GameObject? profileCardsHolder;
    public GameObject? playerCardActiveTemplate;

    /// <summary>The last card request; an answer of an earlier one is dropped.</summary>
    public ClsAsyncRestCall? clsAsyncRestCall;

    /// <summary>
    /// Held so that OnDestroy can take the close action back out of the navigator, which would
    /// otherwise keep calling into a destroyed page.
    /// </summary>
    private IDisposable? _closeRegistration;

    protected override void Awake()
    {
        // A second page in the scene destroys itself and leaves before registering anything, so
        // the first one stays in charge.
        if (Instance != null && Instance != this && !Instance.GameObject.IsDestroyed)
        {
            Scene?.Destroy(GameObject);
            return;
        }
        Instance = this;
        FindElements();
        _closeRegistration = Navigator.Of(Scene)?.OnCloseAll(CloseStep.CasinoDetail, () => profilePanelCode?.CloseAction());
    }

    protected override void OnDestroy()
    {
        _closeRegistration?.Dispose();
        CleanPlayerCards();
        if (Instance == this)
            Instance = null;
    }

    private void FindElements()
    {
        playerCardsText ??= Scene?.Find("PlayerCardsActive")?.GetComponent<Text>();
        profilePanelCode ??= Scene?.Find("ProfilePanel")?.GetComponent<ProfilePanel>();
        profileCardsHolder ??= Scene?.Find("ContentProfileCardsHolder");
        playerCardActiveTemplate ??= Scene?.Find("PlayerCardActive");
    }

    /// <summary>
    /// Without the text element, reading gives an empty string and writing does nothing, so callers
    /// need no null checks.
    /// </summary>
    private string CardsHeading
    {
        get => playerCardsText?.Content ?? "";
        set { if (playerCardsText != null) playerCardsText.Content = value; }
    }

    /// <summary>
    /// The panel's CloseAction is registered to run on close-all, so CloseAllScreens has to come
    /// before the page is shown and the panel opened; the other way round the panel would be hidden
    /// again.
    /// </summary>
    public void OpenProfilePage()
    {
        FindElements();
        CardsHeading = "";
        DoesPlayerAlreadyHaveACard();
        Helper.CloseAllScreens();
        Navigator.Of(Scene)?.Show(Screens.ProfilePage);
        profilePanelCode?.Open();
        profilePanelCode?.OpenProfilePanel();
        if (PlayerData.GetSecurePrefs(PlayerData.c64).Length > 0)
            CardsHeading = StringValues.TOP_ACTIVE_PLAYER_CARDS;
    }

    public void CloseProfilePage()
    {
        profilePanelCode?.Done();
        Navigator.Of(Scene)?.Home?.OpenCasinoList();
    }

    /// <summary>Asks the cloud service for the signed-in player's cards (nobody signed in: no request).</summary>
    public void DoesPlayerAlreadyHaveACard()
    {
        // Clearing the field first makes a request still under way count as outdated, even when
        // nobody is signed in and no new one follows.
        clsAsyncRestCall = null;
        string email = PlayerData.GetSecurePrefs(PlayerData.c64);
        if (email.Length == 0 || !PlayerData.UserLoggin)
        {
            CleanPlayerCards();
            return;
        }
        var call = new ClsAsyncRestCall();
        clsAsyncRestCall = call;
        // The lambda compares its own call with the field. If the page is opened twice, the first
        // answer finds the second call there and is dropped, so old cards cannot replace newer
        // ones. Errors go to WebCallError without that comparison.
        call.AWSURLRestCall(
            [new("email", email), new("mgmtID", "x"), new("CasinoId", "")],
            ZentaraLiveAPI.AWSGetZTAUserProfile_URL, true, ZentaraLiveAPI.AWSGetZTAUserProfile, HttpMethod.Post,
            cards => { if (ReferenceEquals(clsAsyncRestCall, call)) GetPlayersCards(cards); },
            Helper.WebCallError);
    }

    public void GetPlayersCards(List<ReturnObject>? cards)
    {
        // Empties the scene objects and the shared list before filling them, so a repeated answer
        // does not show the same cards twice.
        CleanPlayerCards();
        CardsHeading = StringValues.LOOKING_FOR_PLAYERS_CLUB_CARDS;
        // Checked again because the player may have signed out while the request was running.
        if (!PlayerData.UserLoggin)
        {
            CardsHeading = "";
            return;
        }
        CardsHeading = StringValues.TOP_ACTIVE_PLAYER_CARDS;
        // A null answer is handled like an empty one and ends with the heading for no cards found.
        cards ??= [];
        int withCasino = 0;
        foreach (var card in cards)
        {
            if (card == null)
                continue;
            AddCard(card.casinoID ?? "", card.playerID ?? "", card.lastName ?? "");
            if (!string.IsNullOrEmpty(card.casinoID))
            {
                if (profileCardsHolder != null)
                    profileCardsHolder.Rect.SizeDelta = new System.Numerics.Vector2(profileCardsHolder.Rect.SizeDelta.X, CardHeight * withCasino);
                withCasino++;
            }
        }
        if (cards.Count == 0)
            CardsHeading = StringValues.NO_PLAYERS_CLUB_CARDS_FOUND;
        DrawCards();
    }

    /// <summary>The cards known in memory: the detail screen reads the same list.</summary>
    public static List<PlayerData.PlayerCard> Cards => clsCasinoDetail.Instance?.playerCardsList ?? [];

    /// <summary>
    /// Without a detail screen the card is not kept anywhere, and DrawCards then has nothing to
    /// draw.
    /// </summary>
    private static void AddCard(string casinoId, string playerId, string lastName)
    {
        clsCasinoDetail.Instance?.AddCards(casinoId, playerId, lastName);
    }

    /// <summary>
    /// Adds copies without removing earlier ones, so CleanPlayerCards has to run first, as
    /// GetPlayersCards does.
    /// </summary>
    public void DrawCards()
    {
        FindElements();
        if (playerCardActiveTemplate == null || profileCardsHolder == null)
            return;
        foreach (var card in Cards)
        {
            var copy = Scene!.Instantiate(playerCardActiveTemplate, profileCardsHolder);
            copy.Rect.Scale = System.Numerics.Vector2.One;
            copy.SetActive(true);
            copy.Name = CardTag;
            // CleanPlayerCards finds the copies by this tag; a copy without it would stay on the
            // page.
            copy.Tag = CardTag;
            if (copy.GetComponentInChildren<Text>(true) is { } label)
                label.Content = (card.casinoID ?? "").ToUpperInvariant();
        }
    }

    public void CleanPlayerCards()
    {
        // ToList takes a snapshot, so destroying objects cannot disturb the search that is being
        // enumerated.
        if (Scene != null)
            foreach (var card in Scene.FindAllWithTag(CardTag).ToList())
                Scene.Destroy(card);
        clsCasinoDetail.Instance?.RemoveCards();
    }
}
