/*
 * Opens the zip code, distance and explanation pop-ups in a shell scene and checks the texts they
 * set. The panels are opened through clsSettings or Helper, and the texts are then read from the
 * scene objects by name. Labels are blanked beforehand, so a text already present in the scene
 * cannot satisfy a check.
 */
using Zentara.App.Accounts;
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Tests.Shell;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Location;

/// <summary>The texts the location pop-ups put up when they open.</summary>
public sealed class PanelTextsTests : IDisposable
{
    private readonly ShellScene _s = new();

    public void Dispose() => _s.Dispose();

    private clsSettings Settings => clsSettings.Instance ?? throw new InvalidOperationException("no settings");

    /// <summary>
    /// Passing true also searches inactive children; a missing text throws with the object's name
    /// instead of comparing null.
    /// </summary>
    private string TextOf(string name) =>
        _s.Find(name).GetComponentInChildren<Text>(true)?.Content ?? throw new InvalidOperationException("no text in " + name);

    [Fact]
    public void The_zip_code_panel_asks_for_a_manual_location_on_two_lines()
    {
        _s.Find("Enter Manual Location").GetComponent<Text>()!.Content = "";
        Settings.ChangeLocation();
        _s.Frames(2);
        Assert.True(_s.IsOn("ZipcodePanel"));
        Assert.Equal("Enter Manual Location\n (Zip code)", TextOf("Enter Manual Location"));
    }

    [Fact]
    public void The_distance_panel_labels_its_five_buttons()
    {
        foreach (var name in DistancePanel.ButtonNames)
            _s.Find(name).GetComponentInChildren<Text>(true)!.Content = "";
        Settings.ChangeDistance();
        _s.Frames(2);
        Assert.True(_s.IsOn("DistancePanel"));
        // The order matters: each label is matched to the button at the same place in ButtonNames.
        Assert.Equal(
            ["Any Distance", "5 Miles or Less", "50 Miles or Less", "100 Miles or Less", "500 Miles or Less"],
            DistancePanel.ButtonNames.Select(TextOf).ToArray());
        _s.Find("DistancePanel").GetComponent<DistancePanel>()!.Exit();
        Assert.False(_s.IsOn("DistancePanel"));
    }

    [Fact]
    public void Closing_the_location_explanation_empties_the_server_message()
    {
        // Puts a message in place first, so that the empty text at the end proves the closing
        // cleared it. No frames are run, so both steps must act at once.
        Helper.OpenAlertMessagesFromServer("Unable to determine Zip Code");
        Helper.OpenAlertLocationAccessFromSettings();
        Assert.True(_s.IsOn("AlertPopupPolicy"));
        Helper.CloseAlertLocationAccess();
        Assert.False(_s.IsOn("AlertPopupPolicy"));
        Assert.Equal("", Helper.MessageFromServerText);
    }
}
