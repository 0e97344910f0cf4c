using System.Xml.Linq;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>The packages' desktop files name the game as the game names itself, so the dock finds its icon.</summary>
public sealed class PackageFilesTests
{
    private static string BuildFile(string path) => File.ReadAllText(Path.Combine(Yard.TreeRoot(), "build", path));

    [Fact]
    public void The_menu_entry_the_metainfo_and_the_mac_bundle_carry_the_games_application_id()
    {
        var id = BuildSettings.ApplicationId;
        var entry = BuildFile($"linux/{id}.desktop").Split('\n').Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => p[1].Trim());
        // The window's class is the application id (set when the window opens), so the entry claims it.
        Assert.Equal((id, id, "campusplay"), (entry["Icon"], entry["StartupWMClass"], entry["Exec"]));
        Assert.Equal(DesktopTitle(), entry["Name"]);

        var meta = XDocument.Parse(BuildFile($"linux/{id}.metainfo.xml").Replace("@SCREENSHOTS@", "", StringComparison.Ordinal)).Root!;
        Assert.Equal(id, meta.Element("id")!.Value);
        Assert.Equal($"{id}.desktop", meta.Element("launchable")!.Value);
        // No data collected and nothing to buy: every money and social attribute is "none".
        Assert.All(meta.Element("content_rating")!.Elements("content_attribute"), a => Assert.Equal("none", a.Value));

        var plist = XDocument.Parse(BuildFile("macos/Info.plist"), LoadOptions.None).Root!.Element("dict")!.Elements().ToList();
        string Value(string key) => ((XElement)plist[plist.FindIndex(e => e.Value == key) + 1]).Value;
        Assert.Equal((id, "CampusPlay", "@VERSION@"), (Value("CFBundleIdentifier"), Value("CFBundleExecutable"), Value("CFBundleShortVersionString")));
    }

    [Theory]
    [InlineData(true, false, "explorer.exe")]
    [InlineData(false, true, "open")]
    [InlineData(false, false, "xdg-open")]
    public void Each_system_opens_links_with_its_own_opener(bool windows, bool mac, string opener) =>
        Assert.Equal(opener, CampusPlay.Desktop.Automation.SystemDevice.Opener(windows, mac));

    private static string DesktopTitle() => CampusPlay.Desktop.DesktopGame.Title;
}
