/*
 * Checks the JSON preference store and the device id kept in it, against real files in a temporary
 * folder made for each test and deleted afterwards. Persistence is proved by opening a second
 * store on the same path, which can only know what the first one wrote to disk.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PrefsPath => Path.Combine(_folder, JsonFilePreferenceStore.FileName);

    [Fact]
    public void Values_survive_a_flush_and_reload_with_their_types()
    {
        var store = new JsonFilePreferenceStore(PrefsPath);
        store.SetInt("i", 42);
        store.SetFloat("f", 0.25f);
        store.SetString("s", "héllo");
        store.Flush();

        var again = new JsonFilePreferenceStore(PrefsPath);
        Assert.Equal(42, again.GetInt("i"));
        Assert.Equal(0.25f, again.GetFloat("f"));
        Assert.Equal("héllo", again.GetString("s"));
        // The key exists but holds a string, so reading it as an int gives the caller's default.
        Assert.Equal(7, again.GetInt("s", 7));
        Assert.False(again.HasKey("missing"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    public void A_malformed_file_is_kept_aside_and_treated_as_empty(string contents)
    {
        File.WriteAllText(PrefsPath, contents);
        using var log = new LogCapture();
        var store = new JsonFilePreferenceStore(PrefsPath);
        Assert.False(store.HasKey("anything"));
        // The unreadable content moves to a ".bad" file next to the original path, which leaves
        // that path free for the Flush below.
        Assert.Equal(contents, File.ReadAllText(PrefsPath + ".bad"));
        Assert.True(log.Contains("unreadable"));

        store.SetInt("k", 1);
        store.Flush();
        Assert.Equal(1, new JsonFilePreferenceStore(PrefsPath).GetInt("k"));
    }

    [Fact]
    public void Device_id_is_made_once_and_kept_in_the_preferences()
    {
        var store = new JsonFilePreferenceStore(PrefsPath);
        var first = new DeviceInfo(store).DeviceUniqueIdentifier;
        // No Flush is called here, so DeviceInfo must have written the new id to disk by the time
        // its property returned.
        var second = new DeviceInfo(new JsonFilePreferenceStore(PrefsPath)).DeviceUniqueIdentifier;
        Assert.Equal(32, first.Length);
        Assert.Equal(first, second);
    }
}
