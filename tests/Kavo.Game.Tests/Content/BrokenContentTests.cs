/*
 * Breaks a private copy of the shipped content and checks what ContentCatalogue.Load reports about
 * it. The Cases table pairs each way of breaking the copy with the start of the message expected,
 * and one theory runs through the table by name. The other tests cover several faults at once, a
 * level named twice and a folder with nothing in it. Errors are looked for both in the catalogue's
 * own list and in the captured log. xUnit builds a new instance of the class for each test, so no
 * test sees another's damage.
 */
using Kavo.Engine;
namespace Kavo.Game.Tests.Content;

/// <summary>Each kind of authoring fault is reported with the file and the field, at load, without stopping the load.</summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// Both paths are relative to the content folder, as ContentCopy takes them; the messages show
    /// the same paths with "content/" in front.
    /// </summary>
    private const string Level0 = "levels/GrandCanyon/pack0/level0.json";
    private const string Level2 = "levels/GrandCanyon/pack0/level2.json";

    private readonly ContentCopy _content = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// The log capture ends before the copied folder is deleted, so it covers the loads but not the
    /// clean-up.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
    }

    /// <summary>A small valid level; <paramref name="objects"/> and <paramref name="more"/> are spliced in.</summary>
    private static string Level(string objects = "", string more = "")
        => "{ \"height\": 10, \"spawnPoint\": [0, 1], \"topPoint\": [0, 10], \"gates\": { \"openX\": 1 }" + more + ", \"objects\": [" + objects + "] }";

    /// <summary>
    /// A faultless object that takes up an index, so a faulty one placed after it has to be
    /// reported at its own position. Three of these put the unknown kind at objects[3].
    /// </summary>
    private static readonly string Ledge = "{ \"kind\": \"ledge\", \"position\": [-2, 3], \"size\": [2, 0.4] }";

    /// <summary>
    /// Maps a case name to an action that damages the copy and to the beginning of the message it
    /// must cause. Since only the beginning is compared, wording that follows it, such as the rest
    /// of a JSON parser's message, may vary. The actions run inside the test, not when the table is
    /// built. Those that call Replace depend on the exact text and spacing of the shipped file:
    /// ContentCopy.Replace asserts that the text is there, so reformatting such a file fails the
    /// case at once instead of leaving the content unbroken.
    /// </summary>
    private static readonly Dictionary<string, (Action<ContentCopy> Break, string Expected)> Cases = new()
    {
        ["missing level file"] = (
            c => c.Delete(Level2),
            "content/locations/GrandCanyon.json: levelPackDescriptionList[0].levelList[2]: level 'GrandCanyon/pack0/level2' not found (content/levels/GrandCanyon/pack0/level2.json)"),
        ["missing catalogue file"] = (
            c => c.Delete("catalogue/shop.json"),
            "content/catalogue/shop.json: file not found"),
        ["missing location file"] = (
            c => c.Delete("locations/Desert.json"),
            "content/catalogue/locations.json: locationListUI[3].locationId: location 'Desert' has no file content/locations/Desert.json"),
        ["bad JSON"] = (
            c => c.Write(Level2, "{ \"height\": 10 \"topPoint\": [0, 10] }"),
            "content/levels/GrandCanyon/pack0/level2.json: invalid JSON at line 1, position 15"),
        ["unknown kind"] = (
            c => c.Write(Level2, Level($"{Ledge}, {Ledge}, {Ledge}, {{ \"kind\": \"roc\", \"position\": [1, 5], \"size\": [1, 1] }}")),
            "content/levels/GrandCanyon/pack0/level2.json: objects[3].kind: unknown kind 'roc'; did you mean 'rock'?"),
        ["no top point"] = (
            c => c.Write(Level0, "{ \"height\": 10, \"spawnPoint\": [0, 1], \"gates\": { \"openX\": 1 }, \"objects\": [] }"),
            "content/levels/GrandCanyon/pack0/level0.json: topPoint: missing"),
        ["pack without levels"] = (
            c => c.Replace("locations/PolarNight.json", string.Join(",\n        ", Enumerable.Range(0, 11).Select(i => $"\"PolarNight/pack0/level{i}\"")), string.Empty),
            "content/locations/PolarNight.json: levelPackDescriptionList[0].levelList: a pack needs at least one level"),
        ["level id leaving the folder"] = (
            c => c.Replace("locations/Desert.json", "\"Desert/pack0/level1\"", "\"../catalogue/shop\""),
            "content/locations/Desert.json: levelPackDescriptionList[0].levelList[1]: '../catalogue/shop' is not a level id"),
        ["misspelt field"] = (
            c => c.Write(Level0, Level(more: ", \"hpDefualt\": 3")),
            "content/levels/GrandCanyon/pack0/level0.json: hpDefualt: unknown field 'hpDefualt'"),
        ["wrong type"] = (
            c => c.Write(Level0, Level(more: ", \"hpDefault\": \"three\"")),
            "content/levels/GrandCanyon/pack0/level0.json: hpDefault: expected a whole number, found \"three\""),
        ["unknown parameter"] = (
            c => c.Write(Level0, Level($"{Ledge}, {{ \"kind\": \"bear\", \"position\": [-2, 3.8], \"params\": {{ \"intervall\": 2 }} }}")),
            "content/levels/GrandCanyon/pack0/level0.json: objects[1].params.intervall: unknown parameter 'intervall' for kind 'bear'"),
        ["missing required parameter"] = (
            c => c.Write(Level0, Level("{ \"kind\": \"alien\", \"position\": [0, 4] }")),
            "content/levels/GrandCanyon/pack0/level0.json: objects[0].params: missing; kind 'alien' needs the parameter 'alienType'"),
        ["bad parameter value"] = (
            c => c.Write(Level0, Level("{ \"kind\": \"guillotine\", \"position\": [0, 4], \"size\": [2.8, 0.4], \"params\": { \"speed\": 0 } }")),
            "content/levels/GrandCanyon/pack0/level0.json: objects[0].params.speed: must be above 0"),
        ["task with too few aliens"] = (
            c => c.Write(Level0, Level("{ \"kind\": \"alien\", \"position\": [0, 4], \"params\": { \"alienType\": \"Alien2\" } }", ", \"pickUp\": { \"type\": \"Alien2\", \"qty\": 2 }")),
            "content/levels/GrandCanyon/pack0/level0.json: pickUp.qty: the level holds 1 'Alien2' to rescue but asks for 2"),
        ["task with no gates above"] = (
            // The canyon's second pack rescues two aliens in its third level; the level above loses its gates.
            c => c.Replace("levels/GrandCanyon/pack1/level3.json", "\"gates\": {\n    \"openX\": 0.9\n  },", string.Empty),
            "content/locations/GrandCanyon.json: levelPackDescriptionList[1].levelList[3]: level 'GrandCanyon/pack1/level3' needs gates"),
        ["spawn outside the level"] = (
            c => c.Write(Level0, Level().Replace("\"spawnPoint\": [0, 1]", "\"spawnPoint\": [0, 12]", StringComparison.Ordinal)),
            "content/levels/GrandCanyon/pack0/level0.json: spawnPoint: must lie between the floor (y = 0) and the top point"),
        ["no sprite for a kind"] = (
            c => c.Replace("catalogue/sprites.json", "\"cactus\": \"cactus\",", string.Empty),
            "content/levels/Desert/pack0/level0.json: objects[4].sprite: no sprite for 'cactus'"),
        ["unknown sprite key"] = (
            c => c.Replace("catalogue/sprites.json", "\"cactus\": \"cactus\",", "\"cactus\": \"cactus\", \"cactuss\": \"x\","),
            "content/catalogue/sprites.json: sprites.cactuss: unknown sprite key 'cactuss'"),
        ["starship without a canopy"] = (
            c => c.Replace("catalogue/starships/Starship3.json", "\"tag\": \"StarshipGlass\"", "\"tag\": \"StarshipHull\""),
            "content/catalogue/starships/Starship3.json: colliders: needs at least one shape tagged \"StarshipGlass\""),
        ["burst too short"] = (
            c => c.Replace("catalogue/starships/Starship2.json", "\"forceInterval\": 0.24", "\"forceInterval\": 0.01"),
            "content/catalogue/starships/Starship2.json: flight.forceInterval: must be longer than 0.01 s"),
        ["unknown starship type"] = (
            c => c.Replace("catalogue/shop.json", "\"starshipType\": \"Starship5\"", "\"starshipType\": \"Starship6\""),
            "content/catalogue/shop.json: starshipList[4].starshipType: unknown value 'Starship6'; expected one of Starship1, Starship2, Starship3, Starship4, Starship5"),
        ["missing ship template"] = (
            c => c.Delete("catalogue/aliens/Alien4.json"),
            "content/catalogue/shop.json: alienList[3].prefabScene: template 'Alien4' not found (content/catalogue/aliens/Alien4.json)"),
        ["location listed twice"] = (
            c => c.Replace("catalogue/locations.json", "\"locationId\": \"Desert\"", "\"locationId\": \"PolarNight\""),
            "content/catalogue/locations.json: locationListUI[3].locationId: 'PolarNight' is listed twice"),
    };

    /// <summary>
    /// Hands xUnit the names alone, because a delegate cannot be serialised as theory data. The
    /// name shows in the test runner, and the test uses it to look up the action and the message.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_fault_is_reported_with_its_file_and_field(string name)
    {
        var (breakIt, expected) = Cases[name];
        // The damage has to be done before Load, which reads the folder as it stands.
        breakIt(_content);

        var catalogue = ContentCatalogue.Load(_content.Folder);

        var messages = catalogue.Errors.Select(e => e.ToString()).ToList();
        // One matching message is enough, so a break may cause further errors without failing the
        // case. The failure text lists all messages found, which shows at once whether the wording
        // or the path has changed.
        Assert.True(messages.Any(m => m.StartsWith(expected, StringComparison.Ordinal)), $"expected \"{expected}\" among:{Environment.NewLine}{string.Join(Environment.NewLine, messages)}");
        // The same text must reach the log as well. It is searched for anywhere in the line, so
        // the log may put words of its own around it.
        Assert.Contains(_log.Errors, l => l.Contains(expected, StringComparison.Ordinal));
        Assert.False(catalogue.IsValid);
    }

    /// <summary>
    /// Makes four faults in three files. The deleted level counts once, against the location file
    /// that lists it; the text that is not JSON counts once; the PolarNight level counts twice, for
    /// its missing topPoint and for the kind 'roc'.
    /// </summary>
    [Fact]
    public void Every_fault_is_collected_and_the_sound_content_still_loads()
    {
        _content.Delete(Level2);
        _content.Write("levels/Desert/pack0/level1.json", "not json");
        // Puts two faults into one file: the missing topPoint must not keep the reader from going
        // on to objects[0].kind.
        _content.Write("levels/PolarNight/pack0/level0.json", Level("{ \"kind\": \"roc\", \"position\": [1, 5] }").Replace("\"topPoint\": [0, 10], ", string.Empty, StringComparison.Ordinal));

        var catalogue = ContentCatalogue.Load(_content.Folder);

        // Distinct folds the two PolarNight errors into one file name, and sorting makes the
        // comparison independent of the order in which files are loaded.
        var files = catalogue.Errors.Select(e => e.File).Distinct().Order().ToList();
        Assert.Equal(["content/levels/Desert/pack0/level1.json", "content/levels/PolarNight/pack0/level0.json", "content/locations/GrandCanyon.json"], files);
        Assert.Contains(catalogue.Errors, e => e.Field == "topPoint");
        Assert.Contains(catalogue.Errors, e => e.Field == "objects[0].kind");
        // The log's summary counts errors, not files, hence 4 here against the 3 names above.
        Assert.Contains(_log.Errors, l => l.StartsWith("Content: 4 error(s)", StringComparison.Ordinal));

        // What could be read is there: the canyon's pack 0 holds all its levels but the missing one, the shop is whole.
        var shipped = ContentCatalogue.Load(ContentTestFolders.Real).GetLocation(LocationId.GrandCanyon)!.levelPackDescriptionList[0].levelList.Count;
        // The expected count comes from the untouched folder, so the pack may grow or shrink
        // without an edit here. One less means that the missing level is left out of the list and
        // holds no empty place in it.
        Assert.Equal(shipped - 1, catalogue.GetLocation(LocationId.GrandCanyon)!.levelPackDescriptionList[0].levelList.Count);
        Assert.Equal(5, catalogue.StarshipShopList.StarshipList.Count);
    }

    [Fact]
    public void A_level_named_by_two_packs_is_read_and_reported_once()
    {
        // The pack now names level1 at index 1 and again at index 2, both within pack 0 of
        // PolarNight.
        _content.Replace("locations/PolarNight.json", "\"PolarNight/pack0/level2\"", "\"PolarNight/pack0/level1\"");
        _content.Write("levels/PolarNight/pack0/level1.json", Level(more: ", \"bogus\": 1"));

        var catalogue = ContentCatalogue.Load(_content.Folder);

        var levels = catalogue.GetLocation(LocationId.PolarNight)!.levelPackDescriptionList[0].levelList;
        // Both entries are the very same object, so a change made through one would show through
        // the other.
        Assert.Same(levels[1], levels[2]);
        // The misfit field is in the level file, so a second reading of that file would report it
        // a second time.
        Assert.Single(catalogue.Errors, e => e.Field == "bogus");
    }

    [Fact]
    public void An_empty_content_folder_reports_the_catalogue_files_it_needs()
    {
        // The last folder is named "content" because the messages begin with the folder's name.
        // The parent with the GUID keeps runs that overlap apart.
        var empty = Path.Combine(Path.GetTempPath(), "starlift-empty-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(empty);
        try
        {
            var catalogue = ContentCatalogue.Load(empty);

            // The list is exact: location, starship and alien files are not reported, since
            // nothing was read that names them.
            Assert.Equal(
                ["content/catalogue/locations.json", "content/catalogue/shop.json", "content/catalogue/sprites.json"],
                catalogue.Errors.Select(e => e.File).Order());
            // Even with no catalogue files the lists are empty and not null, so callers can go
            // through them without a check.
            Assert.Empty(catalogue.Locations);
            Assert.Empty(catalogue.StarshipShopList.StarshipList);
        }
        finally
        {
            // Deletes the parent with the GUID, which takes the content folder with it, also when
            // an assertion has failed.
            Directory.Delete(Path.GetDirectoryName(empty)!, recursive: true);
        }
    }
}
