using Zentara.App.Shell;
using Zentara.Engine;

namespace Zentara.App.Finder;

/// <summary>
/// The launch step. On the phone the launch advert shows first and its closing starts the
/// location step; this build has no advert yet, so on the first frame the location step
/// starts directly.
/// </summary>
public sealed class clsCasinoListLaunch : Behaviour
{
    private bool _done;

    protected override void Update()
    {
        if (_done)
            return;
        _done = true;
        Helper.OpenAlertLocationAccess();
    }
}
