/*
 * Checks the timing and state of the shell's pop-ups, spinners, prompts and panel switches against
 * a headless scene. A test starts a Helper call, directly or as a job through Run, then moves the
 * scene's manual time with Frames and Seconds and looks at which panels are on, the alert text and
 * the log. xUnit builds a new instance per test, so the scene is fresh and Dispose tears it down.
 * Helper itself is static and works on the scene built last, so a scene has to exist before a
 * Helper call.
 */
using System.Collections;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Shell;

public sealed class PopupTests : IDisposable
{
    private readonly ShellScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Throws when Start returns null, so a scene without a job host fails here and not later on a
    /// null job.
    /// </summary>
    private Job Run(IEnumerator job) => ShellJobs.Start(job) ?? throw new InvalidOperationException("no job host");

    /// <summary>
    /// The panel's two seconds and the job's five run from the same start. With two frames of 1/60
    /// s first, the checks fall at about 1.83 s (shown), 2.13 s (hidden, text emptied), 4.83 s (job
    /// still running) and 5.13 s (ended).
    /// </summary>
    [Fact]
    public void The_error_text_shows_for_two_seconds_and_the_job_ends_after_its_delay()
    {
        var job = Run(Helper.ShowError("Error Retrieving Results", 5));
        _s.Frames(2);
        Assert.True(_s.IsOn("AlertPopup"));
        Assert.Equal("Error Retrieving Results", Helper.AlertText);
        Assert.Contains("ShowError: Error Retrieving Results", _s.Log);

        _s.Seconds(1.8);
        Assert.True(_s.IsOn("AlertPopup"));
        _s.Seconds(0.3);
        Assert.False(_s.IsOn("AlertPopup"));
        Assert.Equal("", Helper.AlertText);

        _s.Seconds(2.7);
        Assert.True(job.IsRunning);
        _s.Seconds(0.3);
        Assert.False(job.IsRunning);
    }

    /// <summary>
    /// The NoLocation text makes ShowError go on to the zip code panel once its delay of 2 s is
    /// over: at 1 s the alert is up alone, at 2.2 s the two have changed places. The scale check
    /// proves the panel has reached full size and is not merely switched on.
    /// </summary>
    [Fact]
    public void After_the_device_location_error_the_zip_code_panel_comes_up()
    {
        Run(Helper.ShowError(StringValues.NoLocation, 2));
        _s.Seconds(1);
        Assert.False(_s.IsOn("ZipcodePanel"));
        Assert.True(_s.IsOn("AlertPopup"));
        _s.Seconds(1.2);
        Assert.False(_s.IsOn("AlertPopup"));
        Assert.True(_s.IsOn("ZipcodePanel"));
        Assert.Equal(System.Numerics.Vector2.One, _s.Find("ZipcodePanel").Rect.Scale);
    }

    /// <summary>
    /// A hide job is not cancelled by a newer alert. The first alert's job, started at 0 s, fires
    /// at 2 s and takes down the second one, which was shown at 1 s and would otherwise last until
    /// 3 s; the check is at 2.1 s.
    /// </summary>
    [Fact]
    public void An_earlier_hide_job_hides_a_newer_alert_early()
    {
        Helper.AlertPopup("first", true, 2);
        _s.Seconds(1);
        Helper.AlertPopup("second", true, 2);
        Assert.Equal("second", Helper.AlertText);
        _s.Seconds(1.1);
        Assert.False(_s.IsOn("AlertPopup"));

        // With false the text is still set although the panel stays off, so AlertText alone does
        // not prove that an alert is visible.
        Helper.AlertPopup("kept", false, 0);
        Assert.False(_s.IsOn("AlertPopup"));
        Assert.Equal("kept", Helper.AlertText);
    }

    /// <summary>
    /// As with the error text, the panel goes after two seconds while the job lasts for the whole
    /// delay of 3 s: hidden at about 2.13 s, ended at about 3.13 s.
    /// </summary>
    [Fact]
    public void The_message_pop_up_shows_its_text_for_two_seconds()
    {
        var job = Run(Helper.ShowPopUpMessage("Card is Linked", 3));
        _s.Frames(2);
        Assert.Equal("Card is Linked", Helper.AlertText);
        _s.Seconds(2.1);
        Assert.False(_s.IsOn("AlertPopup"));
        Assert.True(job.IsRunning);
        _s.Seconds(1);
        Assert.False(job.IsRunning);
    }

    /// <summary>
    /// Two seconds at ten degrees a second give 20; the range of 19 to 21 allows for a frame more
    /// or less at either end.
    /// </summary>
    [Fact]
    public void The_progress_spinner_turns_ten_degrees_a_second_until_stopped()
    {
        var job = Run(Helper.ShowPopUpProgress());
        _s.Frames();
        Assert.True(_s.IsOn("AlertPopupProgress"));
        var spinner = _s.Find("ImageSpinnerAlart");
        var before = spinner.Rect.RotationDegrees;
        _s.Seconds(2);
        Assert.InRange(spinner.Rect.RotationDegrees - before, 19, 21);

        // Stopping hides the panel at once, but the job notices it in a later frame, hence the two
        // frames before it is checked. The static flag must be false again by then, or the next
        // progress job would find it already set.
        Helper.StopPopUpProgressDone();
        Assert.False(_s.IsOn("AlertPopupProgress"));
        _s.Frames(2);
        Assert.False(job.IsRunning);
        Assert.False(Helper.stopProgressPopUp);
    }

    /// <summary>
    /// Ten frames turn the wheel by minus nine degrees, against the direction of the progress
    /// spinner. After switching off, the angle must stay exactly the same over five more frames,
    /// which shows that the turning stops and the panel is not just hidden.
    /// </summary>
    [Fact]
    public void The_loading_indicator_shows_its_text_and_turns_while_on()
    {
        Helper.ShowLoading(true, "Loading Casinos...");
        Assert.True(_s.IsOn("LoadingPanel"));
        Assert.Equal("Loading Casinos...", _s.Find("LoadingText").GetComponent<Text>()!.Content);
        var wheel = _s.Find("WaitingList");
        var before = wheel.Rect.RotationDegrees;
        _s.Frames(10);
        Assert.Equal(before - 9, wheel.Rect.RotationDegrees, 3);
        Assert.True(_s.Find("LoadingPanel").GetComponent<LoadingImage>()!.start);

        Helper.ShowLoading(false, "");
        Assert.False(_s.IsOn("LoadingPanel"));
        var stopped = wheel.Rect.RotationDegrees;
        _s.Frames(5);
        Assert.Equal(stopped, wheel.Rect.RotationDegrees);
        Assert.False(_s.Find("LoadingPanel").GetComponent<LoadingImage>()!.start);
    }

    /// <summary>
    /// Builds a second scene because the pop-ups read the address while they are built: the
    /// settings are replaced inside the build callback, before PopupsBuilder runs. Changing them on
    /// the scene of the field would come too late.
    /// </summary>
    [Fact]
    public void The_confirmation_prompt_opens_the_account_removal_page_on_OK_only()
    {
        // The address is a deployment setting, taken when the scene is built.
        using var scene = new ShellScene(s =>
        {
            AppPlatform.Settings = new DeploymentSettings { LinkToRemoveUserAccount = "https://zentara.example/contact-us/" };
            PopupsBuilder.Build(s.Scene, s.Canvas);
        });
        ConfirmationPrompt(scene);
    }

    /// <summary>
    /// Static, with a parameter named like the field, so that the steps can only reach the scene
    /// passed in and not the one built without the address.
    /// </summary>
    private static void ConfirmationPrompt(ShellScene _s)
    {
        Helper.OpenAlertPopupWithButtonsCustomMessage(StringValues.RemoveAccount);
        _s.Frames();
        Assert.True(_s.IsOn("AlertPopupWithButtonsCustomMessages"));
        Assert.Equal(StringValues.RemoveAccount, _s.Find("CustomMessages").GetComponent<Text>()!.Content);

        _s.Tap("CustomMessagesCancel");
        Assert.False(_s.IsOn("AlertPopupWithButtonsCustomMessages"));
        Assert.Empty(_s.Opener.Opened);

        // Cancel has closed the prompt, so it is opened again for OK. The opener's list is checked
        // as a whole: one entry proves that Cancel added nothing and OK opened the page once.
        Helper.OpenAlertPopupWithButtonsCustomMessage(StringValues.RemoveAccount);
        _s.Frames();
        _s.Tap("CustomMessagesOK");
        Assert.False(_s.IsOn("AlertPopupWithButtonsCustomMessages"));
        Assert.Equal(["https://zentara.example/contact-us/"], _s.Opener.Opened);
        Assert.Contains("AlertPopupWithButtonsCustomMessages OK", _s.Log);
    }

    [Fact]
    public void The_server_message_box_shows_a_text_until_closed()
    {
        Helper.OpenAlertMessagesFromServer(StringValues.NoZipCode);
        _s.Frames();
        Assert.True(_s.IsOn("AlertMessagesFromServer"));
        Assert.Equal(StringValues.NoZipCode, Helper.MessageFromServerText);
        _s.Tap("MessageOKButton");
        Assert.False(_s.IsOn("AlertMessagesFromServer"));
    }

    /// <summary>
    /// ToggleCanvasGroup returns the state before the call, so switching on a panel that is off
    /// gives false and switching it off again gives true. Off also means that the group takes no
    /// input and lets raycasts through.
    /// </summary>
    [Fact]
    public void Panel_switches_report_the_earlier_state_and_leave_missing_panels_alone()
    {
        var group = _s.Find("AlertPopupWithButtons").GetComponent<CanvasGroup>();
        Assert.False(Helper.ToggleCanvasGroup(group, true));
        Assert.True(Helper.ToggleCanvasGroup(group, false));
        Assert.False(group!.BlocksRaycasts);
        Assert.False(group.Interactable);

        Helper.ToggleCanvasGroup(_s.Find("AlertPopupWithButtons"), true);
        Assert.Contains("canvasGroupGameObject : AlertPopupWithButtons is True", _s.Log);
        // The cast picks the GameObject overload, as a bare null would fit the CanvasGroup one
        // too. This call and the next pass by having no effect and throwing nothing.
        Helper.ToggleCanvasGroup((GameObject?)null, true);
        Helper.TurnONCanvasGroup(Helper.Panel("NoSuchPanel"));
        Assert.Null(Helper.Panel("NoSuchPanel"));
    }

    /// <summary>
    /// The LogggedoutText message carries the end of the sign-out with it: the flag is still true
    /// at 1.5 s and false at 2.2 s, after the delay of 2 s.
    /// </summary>
    [Fact]
    public void The_logged_out_message_finishes_the_sign_out_after_its_delay()
    {
        Zentara.App.Storage.PlayerData.UserLoggin = true;
        Run(Helper.ShowPopUpMessage(StringValues.LogggedoutText, 2));
        _s.Seconds(1.5);
        Assert.True(Zentara.App.Storage.PlayerData.UserLoggin);
        Assert.Equal(StringValues.LogggedoutText, Helper.AlertText);
        _s.Seconds(0.7);
        Assert.False(Zentara.App.Storage.PlayerData.UserLoggin);
    }

    /// <summary>
    /// Here the sign-out does not wait for the delay: flag, stored mail address and button prompt
    /// are checked before a single frame has run. The last check keeps the player's address out of
    /// the log.
    /// </summary>
    [Fact]
    public void The_sign_in_failure_signs_the_player_out_at_once_and_shows_the_message()
    {
        Zentara.App.Storage.PlayerData.UserLoggin = true;
        Zentara.App.Storage.PlayerData.SetSecurePrefs(Zentara.App.Storage.PlayerData.c64, "player@zentara.example");
        Helper.OpenAlertPopupWithButtons();
        var job = Run(Helper.ShowPopUpMessageLogInFail(StringValues.LoginFailed, 2));
        Assert.False(Zentara.App.Storage.PlayerData.UserLoggin);
        Assert.Equal("", Zentara.App.Storage.PlayerData.GetSecurePrefs(Zentara.App.Storage.PlayerData.c64));
        Assert.False(_s.IsOn("AlertPopupWithButtons"));
        _s.Frames(2);
        Assert.Equal(StringValues.LoginFailed, Helper.AlertText);
        _s.Seconds(2.2);
        Assert.False(job.IsRunning);
        Assert.DoesNotContain(_s.Log, l => l.Contains("player@zentara.example"));
    }

    /// <summary>
    /// WebCallError is called without Run because it starts its own job, on the scene object whose
    /// existence is checked here.
    /// </summary>
    [Fact]
    public void A_failed_call_shows_its_text_for_two_seconds_from_the_job_host()
    {
        Helper.WebCallError("Request timed out");
        _s.Frames(2);
        Assert.Equal("Request timed out", Helper.AlertText);
        Assert.NotNull(_s.Scene.Find(StaticCoroutine.ObjectName));
        _s.Seconds(2.1);
        Assert.False(_s.IsOn("AlertPopup"));
    }

    /// <summary>
    /// Height is row height times row count: 150 * 7 = 1050 and 100 * 3 = 300. The overload without
    /// the extra argument also returns the height and moves the content, here from Y 2 to -6.
    /// </summary>
    [Fact]
    public void Scroll_contents_take_the_height_of_their_rows()
    {
        var content = _s.Scene.CreateObject("Content", _s.Canvas);
        content.Rect.SetTopLeft(0, 0, 1080, 10);
        Helper.ResizeScrollContentPanel(150, null, content, 7);
        Assert.Equal(1050, content.Rect.SizeDelta.Y);
        Helper.ResizePanel(content, 400);
        Assert.Equal(400, content.Rect.SizeDelta.Y);
        content.Rect.AnchoredPosition = new System.Numerics.Vector2(0, 2);
        Assert.Equal(300, Helper.ResizeScrollContentPanel(100, content, 3));
        Assert.Equal(-6, content.Rect.AnchoredPosition.Y);
    }

    /// <summary>
    /// Zero and negative counts both give the grey chip, so the border lies between 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, "ChipGrey")]
    [InlineData(-1, "ChipGrey")]
    [InlineData(1, "ChipRed")]
    [InlineData(12, "ChipRed")]
    public void Chips_are_red_while_games_run(int games, string sprite) => Assert.Equal(sprite, Helper.GetChips(games).Name);

    /// <summary>
    /// Has no step of its own, since the lines are logged while the scene is being built in the
    /// field initializer.
    /// </summary>
    [Fact]
    public void The_screen_tools_log_the_screen_at_creation()
    {
        Assert.Contains("Device type: Desktop", _s.Log);
        Assert.Contains("Screen width: 1080 height: 1920", _s.Log);
    }
}
