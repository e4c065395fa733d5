/*
 * Exercises BundleAssetManager against small JSON bundles written to a temporary content folder.
 * The constructor makes the folder, then the engine host, then the manager as a component, and
 * tests call GetPrefab on that manager. Results are judged by the template returned, by whether a
 * bundle record remains and by the captured error log. Faulty input is expected to give null and a
 * logged reason, not an exception.
 */
using Kavo.Game.Tests.Support;
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game.Tests.Content;

public sealed class BundleAssetManagerTests : IDisposable
{
    /// <summary>
    /// The asset's key has the id's own capitals, though the file it is stored in is named in lower
    /// case.
    /// </summary>
    private const string LevelBundle = """
        { "assets": { "BonusCave": { "type": "level", "height": 8, "spawnPoint": [0, 1], "topPoint": [0, 8],
          "objects": [ { "kind": "coin", "position": [0, 4] } ] } } }
        """;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "starlift-bundles-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;
    private readonly LogCapture _log = new();
    private readonly BundleAssetManager _manager;

    public BundleAssetManagerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "bundles"));
        // The host must be composed before the GameObject below, which is not told which engine it
        // belongs to.
        _host = TestWiring.Composed(new EngineHost(new EngineOptions { Paths = new AppPaths(Path.Combine(_root, "data"), Path.Combine(_root, "content")) }));
        _manager = new GameObject("bundles").AddComponent<BundleAssetManager>();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private string BundleFile(string name) => Path.Combine(_root, "content", "bundles", name);

    [Fact]
    public void A_template_is_read_from_the_lower_case_bundle_file_and_then_served_from_the_cache()
    {
        File.WriteAllText(BundleFile("bonuscave.json"), LevelBundle);

        var first = Assert.IsType<LevelDescription>(_manager.GetPrefab("BonusCave"));
        // With the file gone, a second answer can only come from memory; Assert.Same then shows it
        // is the very same object.
        File.Delete(BundleFile("bonuscave.json"));

        Assert.Same(first, _manager.GetPrefab("BonusCave"));
        Assert.Equal("BonusCave", first.Id);
        Assert.Equal("content/bundles/bonuscave.json", first.Source);
        Assert.Single(first.Objects);
        Assert.Equal(Path.Combine(_root, "content", "bundles"), _manager.BundleAssetPath);
    }

    [Fact]
    public void Unloading_forgets_the_bundle_and_the_template_so_the_next_request_reads_the_file_again()
    {
        File.WriteAllText(BundleFile("bonuscave.json"), LevelBundle);
        var first = _manager.GetPrefab("BonusCave");

        _manager.UnloadBundle("BonusCave");
        // Unloading drops the record at once, without a frame in between.
        Assert.False(_manager.HasBundleRecord("BonusCave"));
        var second = _manager.GetPrefab("BonusCave");

        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_missing_bundle_is_logged_recorded_and_asked_again_without_failing()
    {
        Assert.Null(_manager.GetPrefab("Nowhere"));
        // A failed load leaves a record as well, so a record does not prove that the bundle was
        // read.
        Assert.True(_manager.HasBundleRecord("Nowhere"));
        Assert.Contains(_log.Errors, e => e.StartsWith("Bundle error: content/bundles/nowhere.json: file not found", StringComparison.Ordinal));

        Assert.Null(_manager.GetPrefab("Nowhere"));
        Assert.True(_manager.HasBundleRecord("Nowhere"));
    }

    /// <summary>
    /// The cases fail at successive depths: no asset of that name, an unknown type, a level lacking
    /// a required field, and a root that is not an object. The message names the file and, where
    /// there is one, the path inside it.
    /// </summary>
    [Theory]
    [InlineData("{ \"assets\": { } }", "content/bundles/broken.json: assets: holds no asset named 'Broken'")]
    [InlineData("{ \"assets\": { \"Broken\": { \"type\": \"music\" } } }", "content/bundles/broken.json: assets.Broken.type: unknown template type 'music'")]
    [InlineData("{ \"assets\": { \"Broken\": { \"type\": \"level\", \"height\": 5, \"spawnPoint\": [0, 1] } } }", "content/bundles/broken.json: assets.Broken.topPoint: missing")]
    [InlineData("[1, 2]", "content/bundles/broken.json: expected a JSON object")]
    public void A_faulty_bundle_gives_nothing_and_says_why(string text, string expected)
    {
        File.WriteAllText(BundleFile("broken.json"), text);

        Assert.Null(_manager.GetPrefab("Broken"));
        Assert.Contains(_log.Errors, e => e.StartsWith("Bundle error: " + expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("a/b")]
    [InlineData("")]
    public void An_id_that_is_not_a_plain_name_never_reaches_the_disk(string id)
    {
        Assert.Null(_manager.GetPrefab(id));
        // Unlike a missing file, a refused id leaves no record, because it is turned away before
        // any lookup.
        Assert.False(_manager.HasBundleRecord(id));
        Assert.Contains(_log.Errors, e => e.Contains("is not a bundle id", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays_the_instance()
    {
        var second = new GameObject("again").AddComponent<BundleAssetManager>();
        // The removal is checked after one frame has run, not straight after AddComponent.
        _host.Tick(0.02f);

        Assert.False(second.Exists());
        Assert.Same(_manager, BundleAssetManager.Instance);
    }
}
