namespace Zentara.App.Finder;

/// <summary>Fixed sizes of the casino list, in reference units.</summary>
public static class ConstantsValues
{
    /// <summary>Height of one casino row.</summary>
    public const float cellSizeCasino = 146f;

    /// <summary>Height of one row of the game, limit and buy-in choosers.</summary>
    public const float cellSizeCardGameType = 125f;

    /// <summary>Margin beyond the screen's edges after which rows are hidden.</summary>
    public const float cellSizeScreenCulling = 100f;

    /// <summary>The distance in miles that stands for any distance.</summary>
    public const string MAXDIST = "10000";

    /// <summary>Zip code used whenever the stored one reads 0.</summary>
    public const int DefaultZipCode = 89104;

    /// <summary>Frame rate asked of the engine at start.</summary>
    public const int TargetFrameRate = 300;

    /// <summary>Height of the screen (the reference canvas) against which rows are culled.</summary>
    public const float ScreenHeight = 1920f;
}
