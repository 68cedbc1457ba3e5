using Zentara.App.Shell;
using Zentara.Engine;

namespace Zentara.App.Finder;

/// <summary>
/// The launch step: on the first frame the launch advert shows, and its closing starts the
/// location step; without an advert in the scene the location step starts directly.
/// </summary>
public sealed class clsCasinoListLaunch : Behaviour
{
    private bool _done;

    protected override void Update()
    {
        if (_done)
            return;
        _done = true;
        if (Promotions.BannerAd.Instance is { } advert)
            advert.ShowAtLaunch();
        else
            Helper.OpenAlertLocationAccess();
    }
}
