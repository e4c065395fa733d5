/*
 * Checks which textures TextureRetention.Pick chooses to drop, and in what order, from their
 * last-drawn frame and size. The first test stays far under the budget, so only idleness counts;
 * the second uses recent textures, so only the budget does.
 */
using Kavo.Engine.Desktop.Art;

namespace Kavo.Desktop.Tests.Art;

public sealed class TextureRetentionTests
{
    private const long Frame = 10_000;
    private const long Mb = 1024 * 1024;

    private static (RasterKey, long, long) Texture(string name, long lastUsed, long bytes = Mb) => (new RasterKey(name, 64, 64), lastUsed, bytes);

    [Fact]
    public void Textures_of_a_level_left_behind_go_once_idle_and_the_ones_on_screen_stay_under_the_budget()
    {
        // The rock is one frame past the idle limit and the bird 500, so the bird is expected
        // first although it is listed second.
        var textures = new[]
        {
            Texture("passed-level-rock", Frame - TextureRetention.IdleFrames - 1),
            Texture("passed-level-bird", Frame - TextureRetention.IdleFrames - 500),
            Texture("menu-button", Frame - 300),
            Texture("ship", Frame),
        };

        var picked = TextureRetention.Pick(textures, Frame, totalBytes: 4 * Mb, maxBytes: 64 * Mb);

        Assert.Equal(["passed-level-bird", "passed-level-rock"], picked.Select(k => k.Name));
    }

    [Fact]
    public void Over_the_budget_the_least_recently_drawn_go_first_down_to_three_quarters_but_never_one_drawn_this_frame_or_the_last()
    {
        var textures = new[]
        {
            Texture("a", Frame - 50, 30 * Mb),
            Texture("b", Frame - 10, 30 * Mb),
            Texture("c", Frame - 1, 30 * Mb),
            Texture("d", Frame, 30 * Mb),
        };

        // Dropping a and b leaves 60 MB, within the budget but above the 48 MB target, so c stays
        // because of its age.
        var picked = TextureRetention.Pick(textures, Frame, totalBytes: 120 * Mb, maxBytes: 64 * Mb);

        // 120 → 90 → 60 MB: under 48 MB is out of reach while c and d are on screen.
        Assert.Equal(["a", "b"], picked.Select(k => k.Name));
    }
}
