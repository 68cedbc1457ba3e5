using System.Reflection;

namespace Zentara.App.Shell;

/// <summary>The product's version, set once for every project of the build (shown by --version, the logs and the about page).</summary>
public static class AppVersion
{
    private static readonly string Informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The release number, such as "0.9.0".</summary>
    public static string Number { get; } = Informational.Split('+')[0];

    /// <summary>The source revision the build was made from (short form), or empty when the build did not know it.</summary>
    public static string Revision { get; } = ShortRevision(Informational);

    /// <summary>"0.9.0 (1a2b3c4)", or the number alone.</summary>
    public static string Display => Revision.Length > 0 ? Number + " (" + Revision + ")" : Number;

    private static string ShortRevision(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0)
            return "";
        var revision = informational[(plus + 1)..];
        return revision.Length > 7 ? revision[..7] : revision;
    }
}
