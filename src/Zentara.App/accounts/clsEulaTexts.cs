/*
 * Holds the policy wording as one compile-time string with rich-text tags inside it, built from a
 * shared pair of heading fragments, so nothing is loaded or formatted at run time.
 */
namespace Zentara.App.Accounts;

/// <summary>
/// The policy page's text: what the app does with the location and with an account, in plain
/// words. The agreement itself is <see cref="Shell.StringValues.EULA"/>. Both belong to
/// <see cref="clsEula.TermsVersion"/>.
/// </summary>
public static class clsEulaTexts
{
    /// <summary>
    /// Opens uppercase, bold and yellow, in that order, and closes none of them; each use needs a
    /// following H2, or the heading style would run on into the body text.
    /// </summary>
    private const string H1 = "<uppercase><b><color=#ffff00>";
    /// <summary>
    /// Closes the tags in the reverse of the order H1 opens them, then breaks the line so the body
    /// starts below its heading.
    /// </summary>
    private const string H2 = "</color></b></uppercase>\n";

    /// <summary>
    /// Editing this text does not by itself prompt anyone again: clsEula.Accepted compares only the
    /// stored number with TermsVersion. A stored 1 still passes against 1, but fails once the
    /// version is 2, and StartPolicy then shows the page, as section 6 promises.
    /// </summary>
    public const string Policy =
        H1 + "Privacy policy" + H2 + "\n" +
        "This page says what the Zentara app does with information about you. The licence agreement on the next page refers to it.\n\n" +
        H1 + "1. Your location" + H2 +
        "When you allow it, the app asks your device for its position once, when it starts or when you ask for your current location again, to list the card rooms near you and their distance. The position is kept on your device and sent with each search for card rooms; it is not stored with your account. The app does not follow your location in the background. If you do not allow it, or you enter a zip code in the settings, the app searches around that zip code or a default point instead.\n\n" +
        H1 + "2. Your account" + H2 +
        "You can use the app without an account. To put your name on a waiting list or link a players club card you sign in. Your account holds your name, e-mail address, password (kept only as a salted hash), the players club cards you linked, your favourite rooms and your waiting-list requests. Your device keeps your sign-in details in protected form so that it can sign you in again.\n\n" +
        H1 + "3. What the card rooms see" + H2 +
        "A waiting-list request sends your name and players club details to that card room. Nothing else about you is given to card rooms.\n\n" +
        H1 + "4. Usage information" + H2 +
        "The app records which screens and rooms are opened, without your name or e-mail address, to improve the app.\n\n" +
        H1 + "5. Removing your data" + H2 +
        "\"Clear all data\" in the settings removes everything the app keeps on this device. \"Remove account\" deletes your account, with its cards, favourites and waiting-list requests, from our services.\n\n" +
        H1 + "6. Changes" + H2 +
        "When this policy or the agreement changes, the app shows them again and asks you to accept them before you go on.";
}
