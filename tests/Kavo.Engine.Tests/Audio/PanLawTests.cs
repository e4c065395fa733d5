using Kavo.Engine.Audio;

namespace Kavo.Engine.Tests.Audio;

public sealed class PanLawTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 0.5946f, 0.5946f)] // −4.5 dB on each side, as the device pans a centred mono effect
    [InlineData(1f, 0f, 1f)]
    [InlineData(-5f, 1f, 0f)] // held at the ends
    [InlineData(float.NaN, 0.5946f, 0.5946f)]
    public void Gains_follow_the_minus_four_and_a_half_decibel_law(float pan, float left, float right)
    {
        var (l, r) = PanLaw.Gains(pan);

        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
    }

    [Fact]
    public void Moving_right_lowers_the_left_and_raises_the_right_and_the_power_stays_between_the_two_classic_laws()
    {
        var previous = PanLaw.Gains(-1f);
        for (var pan = -0.9f; pan <= 1.001f; pan += 0.1f)
        {
            var (l, r) = PanLaw.Gains(pan);
            Assert.True(l < previous.Left && r > previous.Right, $"pan {pan}: {l}, {r}");

            // Linear law: power 0.5 in the middle; constant power: 1 everywhere. This one lies between.
            Assert.InRange((l * l) + (r * r), 0.7f, 1.0001f);
            previous = (l, r);
        }
    }

    [Theory]
    [InlineData(0f, -PanLaw.ScreenSpread)]
    [InlineData(0.25f, -PanLaw.ScreenSpread / 2)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, PanLaw.ScreenSpread)]
    [InlineData(-2f, -PanLaw.ScreenSpread)] // off screen to the left: no further than the edge
    [InlineData(3f, PanLaw.ScreenSpread)]
    [InlineData(float.NaN, 0f)]
    public void A_screen_position_pans_in_proportion_and_no_further_than_the_edge(float viewportX, float pan)
        => Assert.Equal(pan, PanLaw.FromViewport(viewportX), 5);
}
