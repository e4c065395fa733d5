using Kavo.Game.Tests.Support;
using Kavo.App;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.App;

/// <summary>The window's head start: the content read, and on a first start the start-up rehearsed on an engine of its own.</summary>
public sealed class ReadAheadTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("starlift-read-ahead-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_read_ahead_reads_the_content_and_leaves_the_players_engine_and_folder_untouched(bool rehearse)
    {
        using var host = TestWiring.Composed(new EngineHost(new EngineOptions { Paths = new AppPaths(_data, AppPaths.DefaultContentFolder()) }));

        var catalogue = await GameProcess.ReadAhead(host, rehearse);

        Assert.Empty(catalogue.Errors);
        Assert.NotNull(catalogue.GetLocation(LocationId.GrandCanyon));
        // A rehearsal plays a first start (which saves) on its own engine and folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_data));
        Assert.Equal(0, host.ObjectCount);
        Assert.False(GameContext.For(host).ProgressLoaded);
    }
}
