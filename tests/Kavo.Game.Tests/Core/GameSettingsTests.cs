using Kavo.Core;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Core;

public sealed class GameSettingsTests : GameTestBase
{
    private AppPaths Paths => Host.Paths;

    private void Shipped(string json) => File.WriteAllText(Path.Combine(ContentFolder, GameSettings.FileName), json);

    private void Override(string json) => File.WriteAllText(Path.Combine(DataFolder, GameSettings.FileName), json);

    [Fact]
    public void Without_files_the_defaults_apply_and_no_server_is_used()
    {
        var settings = GameSettings.Load(Paths);

        Assert.Equal(string.Empty, settings.ServerUrl);
        Assert.False(settings.HasServer);
        Assert.Equal("starlift-desktop", settings.EngineAdsGameId);
        Assert.Null(settings.BuildType);
        Assert.Empty(settings.Problems);
    }

    [Fact]
    public void The_data_folder_file_wins_field_by_field()
    {
        Shipped("""{"serverUrl": "https://main.kavo.test/", "engineAdsGameId": "shipped", "storePageUrl": "https://store.kavo.test/starlift"}""");
        Override("""{"engineAdsGameId": "mine", "buildType": "Release"}""");

        var settings = GameSettings.Load(Paths);

        Assert.Equal("https://main.kavo.test/", settings.ServerUrl);
        Assert.Equal("mine", settings.EngineAdsGameId);
        Assert.Equal("https://store.kavo.test/starlift", settings.StorePageUrl);
        Assert.Equal(EBuildType.Release, settings.BuildType);
        Assert.Equal(EBuildType.Release, BuildSetting.For(settings).BuildType);
    }

    [Theory]
    [InlineData("""{"serverUrl": 5}""", "serverUrl")]
    [InlineData("""{"serverUrl": "http://plain.kavo.test/"}""", "serverUrl")]
    [InlineData("""{"serverUrlReserve": "https://no-slash.kavo.test"}""", "serverUrlReserve")]
    [InlineData("""{"storePageUrl": "ftp://x"}""", "storePageUrl")]
    [InlineData("""{"buildType": "Beta"}""", "buildType")]
    [InlineData("""{"remoteSettingsSource": ["a"]}""", "remoteSettingsSource")]
    [InlineData("""{"colour": "red"}""", "colour")]
    public void A_bad_field_is_reported_with_the_file_and_field_and_the_default_stays(string json, string field)
    {
        Override(json);

        var settings = GameSettings.Load(Paths);

        var problem = Assert.Single(settings.Problems);
        Assert.Contains(Path.Combine(DataFolder, GameSettings.FileName), problem);
        Assert.Contains($"\"{field}\"", problem);
        Assert.Contains(problem, Logs.Messages);
        Assert.Equal(string.Empty, settings.ServerUrl);
        Assert.Equal(string.Empty, settings.StorePageUrl);
        Assert.Null(settings.BuildType);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_malformed_file_is_reported_and_ignored_whole(string json)
    {
        Shipped("""{"engineAdsGameId": "shipped"}""");
        Override(json);

        var settings = GameSettings.Load(Paths);

        Assert.Equal("shipped", settings.EngineAdsGameId);
        Assert.Contains(Path.Combine(DataFolder, GameSettings.FileName), Assert.Single(settings.Problems));
    }

    [Fact]
    public void The_shipped_settings_file_loads_cleanly()
    {
        var repoContent = AppPaths.DefaultContentFolder();
        var settings = GameSettings.Load(new AppPaths(DataFolder, repoContent));

        Assert.Empty(settings.Problems);
        Assert.False(settings.HasServer);
        Assert.Equal("remote-defaults.json", settings.RemoteSettingsSource);
        Assert.True(File.Exists(Path.Combine(repoContent, settings.RemoteSettingsSource)));
    }

    [Fact]
    public void Without_an_override_the_build_follows_the_configuration()
    {
#if DEBUG
        Assert.Equal(EBuildType.Debug, BuildSetting.For(new GameSettings()).BuildType);
#else
        Assert.Equal(EBuildType.Release, BuildSetting.For(new GameSettings()).BuildType);
#endif
    }
}
