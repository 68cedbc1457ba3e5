using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Appearance;

/// <summary>
/// The theme component of the theme panel: reads the colour file when it starts, applies one of
/// the four themes or flips the chosen one's primary and secondary colours, and stores the choice
/// ("SelectedTheme", "FlipColors"), which every re-colouring applies afresh.
/// </summary>
public sealed class ThemeSelector : ThemeBase
{
    /// <summary>Where the colours come from; the packaged file unless a test gives its own text.</summary>
    public Func<ColorDataSet> LoadColors { get; set; } = ColorDataSet.LoadPackaged;

    private bool _loaded;

    protected override void Awake() => EnsureLoaded();

    protected override void Start()
    {
        EnsureLoaded();
        Colorize();
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        colorData = LoadColors();
    }

    public void DarkTheme() => Apply(ColorTheme.Dark);
    public void LightTheme() => Apply(ColorTheme.Light);
    public void RedGoldTheme() => Apply(ColorTheme.RedGold);
    public void RedWhiteTheme() => Apply(ColorTheme.RedWhite);

    /// <summary>Toggles the stored flip and applies it.</summary>
    public void FlipColors()
    {
        var store = PlayerData.Store;
        store.SetInt(PlayerData.FLIP_COLORS, store.GetInt(PlayerData.FLIP_COLORS) == 1 ? 0 : 1);
        store.Save();
        Flip();
        KeepTextsLegible();
    }

    /// <summary>Applies the flip without changing what is stored.</summary>
    public void GetFlipColors()
    {
        Flip();
        KeepTextsLegible();
    }

    /// <summary>Applies the stored theme, then the stored flip; a stored theme outside 0-3 changes nothing.</summary>
    public override void ThemeColorSel()
    {
        EnsureLoaded();
        int stored = PlayerData.Store.GetInt(PlayerData.SELECTED_THEME);
        if (stored is < 0 or > 3) return;
        Apply((ColorTheme)stored, legibility: false);
        if (PlayerData.Store.GetInt(PlayerData.FLIP_COLORS) == 1)
            Flip();
        KeepTextsLegible();
    }

    private void Apply(ColorTheme theme, bool legibility = true)
    {
        EnsureLoaded();
        var c = colorData.Of(theme);
        var secondaryText = theme == ColorTheme.Dark ? colorData.DarkTextColor : c.TextSecondary;

        SetLogo(theme);
        SetImagesColor(Tagged(ThemeTags.ColorUI), c.Primary);
        SetImagesColor(Tagged(ThemeTags.ColorSecUI), c.Secondary);
        SetTextsColor(Tagged(ThemeTags.ColorTextUI), c.Text);
        SetTextsColor(Tagged(ThemeTags.ColorTextSecUI), secondaryText);
        SetUpButtons(CurrentScene?.FindObjectsOfType<Button>(includeInactive: true) ?? [], c.Primary, c.Secondary);
        SetImagesColor(SectionHeaders.Select(Named), c.Secondary);
        SetTextsColor(SectionTexts.Select(Named), c.Text);
        SetChildImagesColor(Tagged(ThemeTags.LiveGames), c.Secondary);

        colorData.FlippedPrimaryColor = c.Secondary;
        colorData.FlippedSecondaryColor = c.Primary;
        colorData.FlippedSecondaryTextColor = c.Text;
        colorData.FlippedTextColor = c.TextSecondary;

        OutlineWaitingListHeader();
        SelectedTheme = theme;
        PlayerData.Store.SetInt(PlayerData.SELECTED_THEME, (int)theme);
        PlayerData.Store.Save();
        if (legibility)
            KeepTextsLegible();
    }

    private void Flip()
    {
        SetImagesColor(Tagged(ThemeTags.ColorUI), colorData.FlippedPrimaryColor);
        SetImagesColor(Tagged(ThemeTags.ColorSecUI), colorData.FlippedSecondaryColor);
        SetChildImagesColor(Tagged(ThemeTags.LiveGames), colorData.FlippedSecondaryColor);
        SetImagesColor(SectionHeaders.Skip(1).Select(Named), colorData.FlippedSecondaryColor);

        (colorData.FlippedPrimaryColor, colorData.FlippedSecondaryColor) = (colorData.FlippedSecondaryColor, colorData.FlippedPrimaryColor);

        colorData.FlippedTextColor = SelectedTheme switch
        {
            ColorTheme.Dark => colorData.DarkTextColor,
            ColorTheme.Light => Color.Black,
            ColorTheme.RedGold => colorData.RedGoldTextColorFlipped,
            _ => colorData.RedWhiteTextColorFlipped,
        };
        SetTextsColor(Tagged(ThemeTags.ColorTextUI), colorData.FlippedTextColor);
        SetTextsColor(SectionTexts.Select(Named), colorData.FlippedTextColor);
        OutlineWaitingListHeader();
    }

    /// <summary>
    /// The waiting list's header keeps the secondary colour in the flip, which is then the page's
    /// own: a rim in the other headers' colour keeps it from melting into the page.
    /// </summary>
    private void OutlineWaitingListHeader()
    {
        if (Named(SectionHeaders[0])?.GetComponent<Image>() is not { } header) return;
        var page = Tagged(ThemeTags.ColorUI).Select(o => o.GetComponent<Image>()).FirstOrDefault(i => i != null);
        var other = Named(SectionHeaders[1])?.GetComponent<Image>();
        bool same = page != null && other != null && page.Color == header.Color && other.Color != header.Color;
        header.OutlineColor = same ? other!.Color : Color.Clear;
        header.OutlineWidth = same ? 4 : 0;
    }
}
