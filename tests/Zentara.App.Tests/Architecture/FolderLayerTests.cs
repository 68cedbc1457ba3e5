using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Architecture;

/// <summary>
/// The app's folders are layers: a folder uses only itself and the folders below it, so no two
/// folders lean on each other. Read from the compiled assembly, so every use counts (a lambda,
/// a field's type, a call), not only the using lines.
/// </summary>
public class FolderLayerTests
{
    /// <summary>
    /// Bottom first. Folders on one line are side by side: neither uses the other. The root
    /// namespace (the composition root) sits above all of them.
    /// </summary>
    internal static readonly string[][] Layers =
    [
        ["Platform"],
        ["Storage"],
        ["Shell"],
        ["Service"],
        ["Appearance", "Promotions", "Diagnostics"],
        ["Clock"],
        ["Detail"],
        ["Finder"],
        ["Accounts"],
        ["Scene"],
    ];

    /// <summary>The logging facade: every folder may log.</summary>
    internal static readonly string[] AnywhereTypes = ["Zentara.App.Shell.AppLog"];

    private const string Root = "(root)";

    [Fact]
    public void No_folder_uses_a_folder_above_it_or_beside_it()
    {
        var refs = AssemblyReferences.Read(typeof(ZentaraApp).Assembly.Location);
        var wrong = refs.Uses
            .Where(u => Folder(u.From) is { } from && Folder(u.To) is { } to && from != to && !AnywhereTypes.Contains(u.To))
            .Where(u => !MayUse(Folder(u.From)!, Folder(u.To)!))
            .Select(u => $"{Folder(u.From)} -> {Folder(u.To)}: {u.From}.{u.Where} uses {u.To}")
            .Distinct()
            .ToList();
        Assert.True(wrong.Count == 0,
            "A lower folder reaches a higher one (go through the Navigator or an interface the lower folder owns):\n"
            + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_folder_of_the_app_has_its_layer()
    {
        var refs = AssemblyReferences.Read(typeof(ZentaraApp).Assembly.Location);
        var folders = refs.TypeNames.Select(Folder).OfType<string>().Distinct().ToList();
        var known = Layers.SelectMany(l => l).Append(Root).ToHashSet();
        Assert.DoesNotContain(folders, f => !known.Contains(f));
        // The table is read from the compiled types: the lowest and the highest folder are there.
        Assert.Contains("Platform", folders);
        Assert.Contains("Scene", folders);
    }

    [Theory]
    [InlineData("Finder", "Detail", true)]
    [InlineData("Detail", "Finder", false)]
    [InlineData("Shell", "Platform", true)]
    [InlineData("Platform", "Shell", false)]
    [InlineData("Appearance", "Promotions", false)]
    [InlineData(Root, "Scene", true)]
    [InlineData("Scene", Root, false)]
    public void The_rule_reads_the_table(string from, string to, bool allowed) => Assert.Equal(allowed, MayUse(from, to));

    private static int Rank(string folder) =>
        folder == Root ? Layers.Length : Array.FindIndex(Layers, l => l.Contains(folder));

    private static bool MayUse(string from, string to) => Rank(to) is var r && r >= 0 && r < Rank(from);

    /// <summary>"Zentara.App.Finder.GPS" is in Finder; "Zentara.App.ZentaraApp" is the root; other assemblies' types are not the app's.</summary>
    private static string? Folder(string type)
    {
        if (!type.StartsWith("Zentara.App.", StringComparison.Ordinal))
            return null;
        var parts = type.Split('.');
        return parts.Length > 3 ? parts[2] : Root;
    }
}
