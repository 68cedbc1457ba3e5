using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Finder;

/// <summary>
/// The parts of one casino row ("CasinoLogo", "OpenGamesText" with its "TournamentIcon" and
/// "WaitingListIcon", "CasinoNameText", the favourite toggle), kept as fields of the row
/// template so every copy reaches its own parts without looking them up; and the tap on the row.
/// </summary>
public sealed class CasinoRowView : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public Image? CasinoLogo;
    public Text? OpenGamesText;
    public Text? CasinoNameText;
    public Image? TournamentIcon;
    public Image? WaitingListIcon;
    public Text? TournamentGlyph;
    public Text? WaitingListGlyph;
    public Toggle? FavToggle;
    /// <summary>The row's own fill, lit while a finger is on the row.</summary>
    public Image? Background;

    private Action? _onTap;

    /// <summary>The chip the row shows ("ChipRed" or "ChipGrey"), drawn as a coloured disc.</summary>
    public string ChipName { get; private set; } = Helper.ChipGreySprite;

    /// <summary>What the row hands to the detail screen.</summary>
    public CasinoListItem? Item { get; private set; }

    /// <summary>A view over the parts of an existing row, found by their names.</summary>
    public static CasinoRowView Bind(GameObject row)
    {
        var view = row.AddComponent<CasinoRowView>();
        view.CasinoLogo = row.FindChild("CasinoLogo")?.GetComponent<Image>();
        view.OpenGamesText = row.FindChild("OpenGamesText")?.GetComponent<Text>();
        view.CasinoNameText = row.FindChild("CasinoNameText")?.GetComponent<Text>();
        view.TournamentIcon = row.FindChild("TournamentIcon")?.GetComponent<Image>();
        view.WaitingListIcon = row.FindChild("WaitingListIcon")?.GetComponent<Image>();
        view.TournamentGlyph = row.FindChild("TournamentIcon")?.GetComponentInChildren<Text>(true);
        view.WaitingListGlyph = row.FindChild("WaitingListIcon")?.GetComponentInChildren<Text>(true);
        view.FavToggle = row.GetComponentInChildren<Toggle>(true);
        view.Background = row.GetComponent<Image>();
        return view;
    }

    /// <summary>The item of this row and what a tap on it does.</summary>
    public void Bind(CasinoListItem item, Action onTap)
    {
        Item = item;
        _onTap = onTap;
        if (FavToggle != null)
        {
            FavToggle.OnValueChanged.RemoveAllListeners();
            var casinoId = item.CasinoID ?? "";
            FavToggle.OnValueChanged.AddListener(on => clsCasinoList.Instance?.SetFavorite(casinoId, on));
        }
    }

    /// <summary>"(n)" and the chip: red while games run, grey when none.</summary>
    public void SetGames(int count)
    {
        if (OpenGamesText != null)
            OpenGamesText.Content = "(" + count + ")";
        ChipName = Helper.GetChipsName(count);
        if (CasinoLogo != null)
            CasinoLogo.Color = count > 0 ? Palette.ChipRed : Palette.ChipGrey;
    }

    public void SetName(string text)
    {
        if (CasinoNameText != null)
            CasinoNameText.Content = text;
    }

    /// <summary>The tournament and waiting-list marks, each shown exactly when the room takes that registration.</summary>
    public void SetIcons(bool tournament, bool waitingList)
    {
        if (TournamentIcon != null)
            TournamentIcon.Enabled = tournament;
        if (TournamentGlyph != null)
            TournamentGlyph.Enabled = tournament;
        if (WaitingListIcon != null)
            WaitingListIcon.Enabled = waitingList;
        if (WaitingListGlyph != null)
            WaitingListGlyph.Enabled = waitingList;
    }

    private static readonly Color PressedShade = new(215, 215, 215);
    private Color? _restColor;

    public void OnPointerClick(PointerEventData eventData) => _onTap?.Invoke();

    public void OnPointerDown(PointerEventData eventData)
    {
        // The theme's colour, shaded while pressed and put back on release.
        if (Background != null)
            (_restColor, Background.Color) = (Background.Color, Background.Color.Multiply(PressedShade));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Background != null && _restColor is { } rest)
            (Background.Color, _restColor) = (rest, null);
    }
}
