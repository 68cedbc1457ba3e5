using System.Globalization;
using Zentara.App.Finder;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Accounts;

public partial class clsSettings
{
    /// <summary>The zip-code look-up call.</summary>
    public ClsAsyncRestCall? clsAsyncRestCall;

    // ---- Zip code ---------------------------------------------------------------------------

    /// <summary>
    /// The zip code typed in the zip-code panel: five characters that make a whole number are
    /// stored and looked up; anything else changes nothing. Returns whether the text was taken.
    /// </summary>
    public bool SetZipcode(string? text)
    {
        if (text == null || text.Length != 5
            || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var zip))
            return false;
        zipcode = zip;
        PlayerData.Store.SetInt(PlayerData.ZIPCODE, zipcode);
        maxDistance = ReadMaxDistance();
        PlayerData.Store.Save();
        if (zipcode != 0)
        {
            CurrentLocationText = zipcode.ToString(CultureInfo.InvariantCulture);
            ParseZipcode(zipcode);
        }
        return true;
    }

    /// <summary>Looks the zip code's position up on the cloud gateway.</summary>
    public void ParseZipcode(int zip)
    {
        GPS.SetUserSetZip(true);
        clsAsyncRestCall?.Delete();
        clsAsyncRestCall = new ClsAsyncRestCall();
        var prams = new List<KeyValuePair<string, string>> { new("ZipCode", zip.ToString(CultureInfo.InvariantCulture)) };
        clsAsyncRestCall.URLRestCall(prams, ZentaraLiveAPI.AWSServerEastURL, true, ZentaraLiveAPI.ZipCodeLookupPath,
            HttpMethod.Post, ZipCodeReturn, Helper.WebCallError);
    }

    public void ZipCodeReturn(ReturnObject? record)
    {
        // An unknown zip code answers -1, -1 (or nothing): the search keeps its previous point.
        if (record != null && record.Latitude is not (0 or -1) && record.Longitude is not (0 or -1))
        {
            GPS.SetLatitude(record.Latitude);
            GPS.SetLongitude(record.Longitude);
            PlayerData.Store.Save();
            Handover.ClearAndOpenNewCasinoList();
            return;
        }
        zipcode = GPS.DefaultZipCode;
        PlayerData.Store.SetInt(PlayerData.ZIPCODE, GPS.DefaultZipCode);
        PlayerData.Store.Save();
        Helper.OpenAlertMessagesFromServer(StringValues.NoZipCode);
    }
}
