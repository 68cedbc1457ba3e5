namespace Zentara.App.Shell;

public static partial class Helper
{
    /// <summary>
    /// A call the connectivity check refused: no answer and no error will ever come, so the
    /// screen that put up the loading indicator takes it down here and the player is told why
    /// (the offline banner is already on).
    /// </summary>
    public static void CallRefusedOffline()
    {
        ShowLoading(false, "");
        WebCallError(OffLineSensor.OfflineText);
    }
}
