/*
 * Reads the pinned package version from the repository and compares it with the answer of
 * sqlite_version() from both database libraries in use. Each is asked through its own in-memory
 * connection, so a different native library behind either one fails the test.
 */
using System.Xml.Linq;

namespace Zentara.Desktop.Tests;

/// <summary>The native SQLite the program ships is the one pinned in Directory.Packages.props.</summary>
public sealed class NativeSqliteTests
{
    private static string PinnedVersion()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Packages.props")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        // Single fails if the package is missing or listed twice. A four-part version a.b.c.d is
        // cut to a.b.c below, the form in which SQLite reports itself.
        var pin = XDocument.Load(Path.Combine(dir.FullName, "Directory.Packages.props")).Descendants("PackageVersion")
            .Single(e => (string?)e.Attribute("Include") == "SourceGear.sqlite3");
        // The package may add a build number to SQLite's three.
        return string.Join('.', ((string)pin.Attribute("Version")!).Split('.').Take(3));
    }

    [Fact]
    public void The_app_and_the_services_both_run_on_the_pinned_sqlite()
    {
        var pinned = PinnedVersion();
        using (var app = new SQLite.SQLiteConnection(":memory:"))
            Assert.Equal(pinned, app.ExecuteScalar<string>("SELECT sqlite_version()"));
        using var services = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
        services.Open();
        using var command = services.CreateCommand();
        command.CommandText = "SELECT sqlite_version()";
        Assert.Equal(pinned, command.ExecuteScalar() as string);
    }
}
