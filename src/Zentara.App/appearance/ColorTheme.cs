namespace Zentara.App.Appearance;

/// <summary>The four colour themes, stored by number under "SelectedTheme".</summary>
public enum ColorTheme
{
    Dark = 0,
    Light = 1,
    RedGold = 2,
    RedWhite = 3,
}

/// <summary>The group tags the theme paints by.</summary>
public static class ThemeTags
{
    /// <summary>Primary-coloured images.</summary>
    public const string ColorUI = "ColorUI";
    /// <summary>Secondary-coloured images.</summary>
    public const string ColorSecUI = "ColorSecUI";
    /// <summary>Main texts.</summary>
    public const string ColorTextUI = "ColorTextUI";
    /// <summary>Secondary texts.</summary>
    public const string ColorTextSecUI = "ColorTextSecUI";
    /// <summary>List rows whose first child image takes the secondary colour.</summary>
    public const string LiveGames = "LiveGames";

    /// <summary>The detail screen's section headers, painted by name rather than by group.</summary>
    public const string SectionHeader = "SectionHeader";

    public static bool IsImageGroup(string tag) => tag is ColorUI or ColorSecUI;

    /// <summary>A surface the theme paints (a group, or a section header).</summary>
    public static bool IsThemedSurface(string tag) => IsImageGroup(tag) || tag == SectionHeader;
    public static bool IsTextGroup(string tag) => tag is ColorTextUI or ColorTextSecUI;
}
