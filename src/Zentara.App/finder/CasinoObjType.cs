using Zentara.Engine;

namespace Zentara.App.Finder;

/// <summary>One row built for the current list: the row's screen object and its casino.</summary>
public sealed class CasinoObjType
{
    public GameObject? casinoObj;
    public string? casinoID;

    public CasinoObjType(GameObject? casinoObj, string? casinoID)
    {
        this.casinoObj = casinoObj;
        this.casinoID = casinoID;
    }
}
