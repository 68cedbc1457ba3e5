/*
 * Pins down which addresses the app hands to the system and in what form. The theories use a
 * recording opener, which sorts an address into Opened or Refused without starting anything. The
 * last test runs the desktop opener against a small script that stands in for the system's open
 * command.
 */
using System.Runtime.Versioning;
using Zentara.App.Platform;
using Zentara.App.Shell;

namespace Zentara.App.Tests.Shell;

public class UrlOpenerTests
{
    /// <summary>
    /// The scheme decides, in any letter case. A path or bare host has none and is refused, as are
    /// "https:relative", which names no host, and an address with a line break in it. Each address
    /// must land in exactly one of the two lists.
    /// </summary>
    [Theory]
    [InlineData("https://zentara.example/room?id=1", true)]
    [InlineData("http://zentara.example/", true)]
    [InlineData("HTTPS://ZENTARA.EXAMPLE/", true)]
    [InlineData("tel:+17025550123", true)]
    [InlineData("mailto:desk@zentara.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://zentara.example/x", false)]
    [InlineData("smb://host/share", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("zentara.example", false)]
    [InlineData("https:relative", false)]
    [InlineData("https://zentara.example/\nsecond", false)]
    [InlineData("", false)]
    public void Only_web_phone_and_mail_addresses_pass(string url, bool allowed)
    {
        var opener = new RecordingUrlOpener();
        Assert.Equal(allowed, opener.Open(url));
        Assert.Equal(allowed ? 1 : 0, opener.Opened.Count);
        Assert.Equal(allowed ? 0 : 1, opener.Refused.Count);
    }

    /// <summary>
    /// An existing http scheme is kept and not raised to https.
    /// </summary>
    [Theory]
    [InlineData("www.zentara.example/promo", "https://www.zentara.example/promo")]
    [InlineData("http://zentara.example/promo", "http://zentara.example/promo")]
    [InlineData("https://zentara.example/promo", "https://zentara.example/promo")]
    public void AdClick_puts_https_in_front_of_an_address_without_scheme(string ad, string opened)
    {
        var opener = new RecordingUrlOpener();
        Helper.AdClick(ad, opener);
        Assert.Equal([opened], opener.Opened);
    }

    [Fact]
    [SupportedOSPlatform("linux")]
    public void Desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        var dir = Directory.CreateTempSubdirectory("zentara-opener-");
        try
        {
            var output = Path.Combine(dir.FullName, "args.txt");
            var fake = Path.Combine(dir.FullName, "fake-open");
            // Writes its arguments one per line, then marks that it is done.
            File.WriteAllText(fake, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > \"" + output + ".tmp\"\nmv \"" + output + ".tmp\" \"" + output + "\"\n");
            // Without the execute bit the script could not be started as a program.
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            var opener = new DesktopUrlOpener(fake);
            // The address holds characters a shell would act on: "&", ";" and "$(touch ...)". Were
            // it run through one, the file "pwned" would appear or the argument would be cut.
            var url = "https://zentara.example/a?b=1&c=$(touch " + Path.Combine(dir.FullName, "pwned") + ");d";
            Assert.True(opener.Open(url));
            Assert.False(opener.Open("file:///etc/passwd"));

            // The script runs in its own process, so the test polls for up to ten seconds. The
            // rename comes last in the script, so once the file exists it is complete.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(output) && DateTime.UtcNow < deadline)
                Thread.Sleep(20);
            Assert.Equal([url], File.ReadAllLines(output));
            Assert.False(File.Exists(Path.Combine(dir.FullName, "pwned")));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
