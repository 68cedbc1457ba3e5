using Zentara.Engine.Backend;

namespace Zentara.App.Shell;

/// <summary>
/// The dark look shared by every screen: deep blue-black surfaces, a felt-green accent for
/// actions, gold for favourites and tournament marks, red for live games and errors.
/// Screens take their colours from here so the app reads as one piece.
/// </summary>
public static class Palette
{
    // Surfaces, from the back to the front.
    public static readonly Color Background = Color.FromHex("#0e1116");
    public static readonly Color Surface = Color.FromHex("#171c24");
    public static readonly Color SurfaceRaised = Color.FromHex("#1f2631");
    public static readonly Color SurfacePressed = Color.FromHex("#2a3342");
    public static readonly Color Header = Color.FromHex("#12171e");
    public static readonly Color Divider = Color.FromHex("#2b3340");
    /// <summary>Dims what lies behind a pop-up.</summary>
    public static readonly Color Scrim = Color.FromHex("#000000b0");

    // Accents.
    public static readonly Color Accent = Color.FromHex("#1fa36b");
    public static readonly Color AccentPressed = Color.FromHex("#168255");
    public static readonly Color AccentSoft = Color.FromHex("#1fa36b33");
    public static readonly Color Gold = Color.FromHex("#f2c14e");
    public static readonly Color Live = Color.FromHex("#e5484d");
    public static readonly Color Info = Color.FromHex("#4f9dde");
    public static readonly Color Warning = Color.FromHex("#f08c2e");
    public static readonly Color Danger = Color.FromHex("#d64045");

    // Chips of the rows: red when games run, grey when none.
    public static readonly Color ChipRed = Color.FromHex("#d63a3f");
    public static readonly Color ChipGrey = Color.FromHex("#5c6573");
    public static readonly Color ChipEdge = Color.FromHex("#f4f1ea");

    // Text.
    public static readonly Color TextPrimary = Color.FromHex("#f1f4f8");
    public static readonly Color TextSecondary = Color.FromHex("#a3adbb");
    public static readonly Color TextMuted = Color.FromHex("#6b7585");
    public static readonly Color TextOnAccent = Color.FromHex("#ffffff");

    /// <summary>Corner radius of cards and buttons.</summary>
    public const float Radius = 24f;
    /// <summary>Corner radius of small elements (chips on a row, badges).</summary>
    public const float RadiusSmall = 12f;
    /// <summary>Height of the header bar at the top of a screen.</summary>
    public const float HeaderHeight = 170f;
    /// <summary>Outer margin of a screen's content.</summary>
    public const float Margin = 36f;

    // Type sizes, in reference units.
    public const float FontTitle = 60f;
    public const float FontHeading = 48f;
    public const float FontBody = 40f;
    public const float FontSmall = 32f;
    public const float FontIcon = 64f;
}
