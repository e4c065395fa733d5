using Kavo.App;

namespace Kavo.Game.Tests.App;

public sealed class MemoryReleaseTests
{
    private const long Mb = 1024 * 1024;

    // What ten minutes of play showed: 113 to 188 MB committed over a live heap of about 20 MB.
    [Theory]
    [InlineData(113, 20, true)]
    [InlineData(60, 20, false)] // within the slack: not worth a pause
    [InlineData(300, 200, false)] // a large live heap, committed under twice it
    [InlineData(500, 200, true)]
    public void The_heap_is_given_back_only_when_it_holds_far_more_than_is_alive(long committedMb, long liveMb, bool release)
        => Assert.Equal(release, MemoryRelease.HoldsTooMuch(committedMb * Mb, liveMb * Mb));
}
