/*
 * Checks that the version in Directory.Build.props comes out unchanged from the command line and
 * on the settings page. Both tests read the expected text from the props file through
 * BuildVersion, so a new version number needs no edit here.
 */
using System.Xml.Linq;
using Kavo.App;
using Kavo.Core;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.App;

/// <summary>The one version number of Directory.Build.props is what the player and scripts are shown.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class VersionTests : GameTestBase
{
    private static string BuildVersion()
    {
        // Climbs from the test output folder towards the root and stops at the nearest props file.
        // Single throws unless that file holds exactly one Version element.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props))
            {
                return XDocument.Load(props).Descendants("Version").Single().Value;
            }
        }

        throw new FileNotFoundException("No Directory.Build.props above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_version_option_prints_the_build_version_alone_and_starts_nothing()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = CommandLine.Run(["--version"], new StringReader(string.Empty), stdout, stderr);

        // Comparing the complete output makes an extra line on stdout, or anything on stderr, fail
        // the test.
        Assert.Equal((CommandLine.ExitOk, BuildVersion() + Environment.NewLine, string.Empty), (code, stdout.ToString(), stderr.ToString()));
    }

    [Fact]
    public void The_settings_page_shows_the_build_version_at_its_foot()
    {
        GameBoot.Install(Host, new GameSettings(), Remote);
        Tick(6);
        var settings = UIManager.Instance!.settingsController!;
        settings.Open();
        Tick();

        Assert.Equal("Starlift " + BuildVersion(), settings.textVersion!.Text);
        Assert.True(settings.textVersion.GameObject.ActiveInHierarchy);
    }
}
