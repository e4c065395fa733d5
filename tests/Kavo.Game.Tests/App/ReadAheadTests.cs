using Kavo.App;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.App;

/// <summary>The window's head start: the content read on a worker while the first frame is drawn.</summary>
public sealed class ReadAheadTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("starlift-read-ahead-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task The_read_ahead_reads_the_content_and_leaves_the_players_engine_and_folder_untouched()
    {
        using var host = new EngineHost(new EngineOptions { Paths = new AppPaths(_data, AppPaths.DefaultContentFolder()) });

        var catalogue = await GameProcess.ReadAhead(host);

        Assert.Empty(catalogue.Errors);
        Assert.NotNull(catalogue.GetLocation(LocationId.GrandCanyon));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_data));
        Assert.Equal(0, host.ObjectCount);
        Assert.False(GameContext.For(host).ProgressLoaded);
    }
}
