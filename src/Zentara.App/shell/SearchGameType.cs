namespace Zentara.App.Shell;

/// <summary>What kind of search produced the list a row belongs to.</summary>
public enum SearchGameType
{
    None = 0,
    Game = 1,
    Tournament = 2,
}
