using Zentara.Engine;

namespace Zentara.App.Finder;

/// <summary>
/// The settings screen's part of the search location, as the list and its panels use it: the
/// search radius and the zip code. The settings screen lives above the list and answers here.
/// </summary>
public interface ISearchLocationSettings
{
    /// <summary>The search radius in miles; 10000 means any distance.</summary>
    int MAXDISTANCE { get; set; }

    void SetCasinoSarchDistanceValueLabel(int miles);

    /// <summary>Takes a typed zip code; false when it is not one.</summary>
    bool SetZipcode(string? text);

    void FindLocationFromButton();
}

/// <summary>Finds the scene's settings screen, when it has one.</summary>
public static class SearchLocationSettings
{
    public static ISearchLocationSettings? Of(Zentara.Engine.Scene? scene) =>
        scene?.FindObjectOfType<ISearchLocationSettings>(includeInactive: true);
}
