using System.Globalization;
using Zentara.App.Service;
using static Zentara.App.Service.clsWebShared;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Finder;

/// <summary>The search-radius pop-up: five distance buttons, checked against the service before they are adopted.</summary>
public class DistancePanel : PopUpObject
{
    /// <summary>The button names, in the order any distance, 5, 50, 100, 500 miles.</summary>
    public static readonly string[] ButtonNames = ["AnyDistanceButton", "5MilesButton", "50MilesButton", "100MilesButton", "500MilesButton"];

    /// <summary>The miles each button passes; any distance is the app's 10000.</summary>
    public static readonly int[] ButtonMiles = [10000, 5, 50, 100, 500];

    public const string NoRecentUpdates = "No recent updates...";

    public static readonly Color ChosenColor = Color.FromHex("#d64545");
    public static readonly Color OtherColor = Color.White;

    /// <summary>The radius chosen in the panel; 0 until one is chosen.</summary>
    public int mMiles;

    /// <summary>The five distance buttons.</summary>
    public Image?[] images = new Image?[5];

    public Text? mTextInforDist;

    /// <summary>A distance check is under way.</summary>
    public bool checking;

    private ClsAsyncRestCall? _call;

    public static string[] Labels =>
    [
        StringValues.AnyDistanceButton, StringValues.MilesButton5, StringValues.MilesButton50,
        StringValues.MilesButton100, StringValues.MilesButton500,
    ];

    public override void Init()
    {
        int marked = MarkedButton();
        for (var i = 0; i < ButtonNames.Length; i++)
        {
            var button = GameObject.FindChild(ButtonNames[i]);
            images[i] = button?.GetComponent<Image>();
            var label = button?.GetComponentInChildren<Text>(true);
            if (label != null)
                label.Content = Labels[i];
            Paint(images[i], marked >= 0 ? i == marked : PlayerData.Store.GetInt(PlayerData.MilesToggleKey(i)) == 1);
        }
        mTextInforDist = GameObject.FindChild("TextInforDist")?.GetComponent<Text>();
        checking = false;
    }

    /// <summary>
    /// The button of the radius the next search uses (any distance until one was adopted), or -1
    /// when that radius has no button; the remembered toggles then say which one is marked. The
    /// toggles alone would mark nothing before the first choice, and a stale one after a choice
    /// the check refused or after an empty search went back to any distance.
    /// </summary>
    public static int MarkedButton() => Array.IndexOf(ButtonMiles, clsCasinoList.SearchDistance());

    /// <summary>Colours the chosen button red and the others white, and remembers the choice.</summary>
    public void SetColorToggle(int toggle)
    {
        for (var i = 0; i < images.Length; i++)
        {
            Paint(images[i], i == toggle);
            PlayerData.Store.SetInt(PlayerData.MilesToggleKey(i), i == toggle ? 1 : 0);
        }
        PlayerData.Store.Save();
    }

    // The label stays readable on the button's colour.
    private static void Paint(Image? image, bool chosen)
    {
        if (image == null)
            return;
        image.Color = chosen ? ChosenColor : OtherColor;
        var label = image.GetComponentInChildren<Text>(true);
        if (label != null)
            label.Color = chosen ? Color.White : Color.FromHex("#1f232b");
    }

    public void SetMaxDistance(int miles) => mMiles = miles;

    /// <summary>Checks that casinos exist within the chosen radius; the answer goes to <see cref="CheckForCasinos"/>.</summary>
    public void UpdateDistance()
    {
        if (checking)
            return;
        var prams = new List<KeyValuePair<string, string>>
        {
            new("lat", GPS.GetLatitude().ToString(CultureInfo.InvariantCulture)),
            new("lon", GPS.GetLongitude().ToString(CultureInfo.InvariantCulture)),
            new("mile", mMiles.ToString(CultureInfo.InvariantCulture)),
        };
        _call = new ClsAsyncRestCall();
        _call.AWSURLRestCall(prams, ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.GetCasinoListByLocation ?? "",
            HttpMethod.Post, CheckForCasinos, Helper.WebCallError);
        // Refused offline, no check is under way and no answer will come: the choice is not adopted
        // and the panel takes the next one (a failed check, by contrast, waits for the panel to reopen).
        checking = OffLineSensor.wifiIs;
        if (!checking)
        {
            // The radius in use stays marked, not the one that could not be checked.
            if (MarkedButton() is var marked and >= 0)
                SetColorToggle(marked);
            Helper.CallRefusedOffline();
        }
    }

    public void CheckForCasinos(List<ReturnObject>? returned)
    {
        checking = false;
        if (returned == null || returned.Count == 0)
            return;
        if (returned[0]?.MSG == NoRecentUpdates)
        {
            if (mTextInforDist != null)
                mTextInforDist.Content = StringValues.NoCasinos;
            return;
        }
        var settings = SearchLocationSettings.Of(Scene);
        if (settings != null)
            settings.MAXDISTANCE = mMiles;
        PlayerData.Store.SetInt(PlayerData.MAXDISTANCE, mMiles);
        PlayerData.Store.Save();
        settings?.SetCasinoSarchDistanceValueLabel(mMiles);
        Done();
        Handover.OpenNewCasinoList();
    }

    /// <summary>Picks a button: its colour, its radius, then the check.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= ButtonMiles.Length)
            return;
        SetColorToggle(index);
        SetMaxDistance(ButtonMiles[index]);
        UpdateDistance();
    }

    public void Exit() => Done();

    public override void CloseAction()
    {
        if (mMiles == 0)
            mMiles = PlayerData.Store.GetInt(PlayerData.MAXDISTANCE);
        base.CloseAction();
        Helper.ClosePanel(GetComponent<CanvasGroup>());
    }
}
