/*
 * Checks how the desktop permission service asks, reports and remembers answers. Each test builds
 * a service on a file in its own temporary directory, sends a request with recording callbacks and
 * answers a hand-held prompt. A second service on the same file stands for the next launch, so
 * whatever it knows must have been written to disk.
 */
using Zentara.App.Platform;

namespace Zentara.App.Tests.Location;

public sealed class PermissionTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("zentara-perm");

    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the damaged file is written
    /// with the full type name.
    /// </summary>
    private string File => Path.Combine(_dir.FullName, DesktopPermissionService.FileName);

    /// <summary>A prompt the test answers by hand.</summary>
    private sealed class HandPrompt : IPermissionPrompt
    {
        public int Asked;
        /// <summary>
        /// Kept after use, so a test can answer late or answer the same prompt twice.
        /// </summary>
        public Action<PermissionOutcome>? Answer;

        public void Ask(string permission, Action<PermissionOutcome> answer)
        {
            Asked++;
            Answer = answer;
        }
    }

    /// <summary>
    /// The handlers are attached before the request is made, because a remembered answer or a
    /// missing prompt is reported during the call itself.
    /// </summary>
    private static (PermissionCallbacks Callbacks, List<string> Heard) Listen()
    {
        var heard = new List<string>();
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += p => heard.Add("granted");
        callbacks.PermissionDenied += p => heard.Add("denied");
        callbacks.PermissionDeniedAndDontAskAgain += p => heard.Add("never");
        return (callbacks, heard);
    }

    /// <summary>
    /// Granted and "don't ask again" are stored, so the next launch asks 0 times; a plain denial is
    /// not, so it asks once more.
    /// </summary>
    [Theory]
    [InlineData(PermissionOutcome.Granted, "granted", true, 0)]
    [InlineData(PermissionOutcome.DeniedAndDontAskAgain, "never", false, 0)]
    [InlineData(PermissionOutcome.Denied, "denied", false, 1)]
    public void Lasting_answers_are_remembered_across_launches(PermissionOutcome answer, string heardFirst, bool authorized, int askedAgain)
    {
        var prompt = new HandPrompt();
        var service = new DesktopPermissionService(File, prompt);
        Assert.False(service.HasUserAuthorizedPermission(Permission.CoarseLocation));

        var (callbacks, heard) = Listen();
        service.RequestUserPermission(Permission.CoarseLocation, callbacks);
        Assert.Equal(1, prompt.Asked);
        // Nothing is reported while the prompt is open.
        Assert.Empty(heard);
        prompt.Answer!(answer);
        prompt.Answer!(PermissionOutcome.Granted); // a second answer of the same prompt is ignored
        Assert.Equal([heardFirst], heard);

        // The next launch reads the file.
        var nextPrompt = new HandPrompt();
        var next = new DesktopPermissionService(File, nextPrompt);
        Assert.Equal(authorized, next.HasUserAuthorizedPermission(Permission.CoarseLocation));
        var (again, heardAgain) = Listen();
        next.RequestUserPermission(Permission.CoarseLocation, again);
        Assert.Equal(askedAgain, nextPrompt.Asked);
        // Without a new prompt the remembered answer is reported straight away. After a plain
        // denial the second prompt is still unanswered, so there is nothing to compare.
        if (askedAgain == 0)
            Assert.Equal([heardFirst], heardAgain);
    }

    [Fact]
    public void A_forgotten_dont_ask_again_is_asked_once_more_and_stays_forgotten_in_the_file()
    {
        var prompt = new HandPrompt();
        var service = new DesktopPermissionService(File, prompt);
        service.RequestUserPermission(Permission.CoarseLocation, new PermissionCallbacks());
        prompt.Answer!(PermissionOutcome.DeniedAndDontAskAgain);
        // A service without a prompt is enough to read what the file holds.
        Assert.Equal(PermissionOutcome.DeniedAndDontAskAgain, new DesktopPermissionService(File).Remembered(Permission.CoarseLocation));

        service.Forget(Permission.CoarseLocation);

        var nextPrompt = new HandPrompt();
        var next = new DesktopPermissionService(File, nextPrompt);
        // Null means that no answer is stored, which is different from a remembered refusal and
        // lets the prompt appear again.
        Assert.Null(next.Remembered(Permission.CoarseLocation));
        var (callbacks, heard) = Listen();
        next.RequestUserPermission(Permission.CoarseLocation, callbacks);
        Assert.Equal(1, nextPrompt.Asked);
        nextPrompt.Answer!(PermissionOutcome.Granted);
        Assert.Equal(["granted"], heard);
        Assert.True(new DesktopPermissionService(File).HasUserAuthorizedPermission(Permission.CoarseLocation));
    }

    [Fact]
    public void Without_a_prompt_or_with_a_damaged_file_the_request_is_a_plain_refusal()
    {
        // Unreadable content must count as no stored answer and not throw; with no prompt to ask,
        // the request then ends as denied.
        System.IO.File.WriteAllText(File, "{not json");
        var service = new DesktopPermissionService(File);
        var (callbacks, heard) = Listen();
        service.RequestUserPermission(Permission.CoarseLocation, callbacks);
        Assert.Equal(["denied"], heard);
        // The storage permissions are held without a request or a stored answer, unlike the
        // location.
        Assert.True(service.HasUserAuthorizedPermission(Permission.ExternalStorageRead));
        Assert.True(service.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
    }
}
