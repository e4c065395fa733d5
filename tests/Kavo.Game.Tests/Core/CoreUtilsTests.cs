/*
 * Checks the small helpers of CoreUtils and the lookup behind TimerController.Instance. The tests
 * set device, object and build state through the host and helpers of GameTestBase, then read the
 * static members. Some depend on order, since one value is kept after its first read and another
 * follows later changes.
 */
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Core;

public sealed class CoreUtilsTests : GameTestBase
{
    /// <summary>
    /// The lowest byte comes first: 10 becomes 0A 00 00 00, and int.MaxValue ends in 7F because the
    /// sign bit sits in the last byte. Each row is checked in both directions.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0, 0, 0, 0 })]
    [InlineData(10, new byte[] { 0x0A, 0, 0, 0 })]
    [InlineData(-1, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF })]
    [InlineData(int.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0x7F })]
    public void Integers_travel_as_four_little_endian_bytes(int value, byte[] bytes)
    {
        Assert.Equal(bytes, CoreUtils.Int2Byte(value));
        Assert.Equal(value, CoreUtils.Byte2Int(bytes));
    }

    [Fact]
    public void An_absent_array_reads_as_zero()
    {
        Assert.Equal(0, CoreUtils.Byte2Int(null));
        Assert.Equal(0, CoreUtils.Byte2Int([]));
    }

    /// <summary>
    /// The marker needs two characters after it, so API-3 gives an empty string and not 3.
    /// </summary>
    [Theory]
    [InlineData("Android OS 9 / API-28 (PPR1/G9650ZHU2ARC6)", "28")]
    [InlineData("Android OS 13 / API-33", "33")]
    [InlineData("Linux 6.1.0-18-amd64 #1 SMP", "")]
    [InlineData("Android OS / API-3", "")]
    public void The_api_level_is_the_two_characters_after_its_marker(string description, string expected)
    {
        Host.Device.OperatingSystemDescription = description;

        Assert.Equal(expected, CoreUtils.AndroidApiLvl);

        Host.Device.OperatingSystemDescription = "Android OS / API-99";
        Assert.Equal(expected, CoreUtils.AndroidApiLvl); // kept from the first read
    }

    [Fact]
    public void GetCaller_names_the_calling_member() => Assert.Equal(nameof(GetCaller_names_the_calling_member), CoreUtils.GetCaller());

    [Fact]
    public void The_internet_is_there_unless_the_engine_says_unreachable()
    {
        Host.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.False(CoreUtils.HasInternet);
        Host.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalArea;
        Assert.True(CoreUtils.HasInternet);
    }

    [Fact]
    public void The_lookup_finds_inactive_components_and_forgets_destroyed_ones()
    {
        var obj = new GameObject(Host, "timers");
        // Switched off before the component is added, so the lookup has to find one on an inactive
        // object.
        obj.SetActive(false);
        var controller = obj.AddComponent<TimerController>();

        Assert.Same(controller, TimerController.Instance);

        obj.Destroy();
        // Destroyed objects are flushed before the second lookup, which must then find nothing.
        Host.FlushDestroyed();
        Assert.Null(TimerController.Instance);
    }

    [Fact]
    public void Without_a_build_setting_the_build_counts_as_release()
    {
        // Read before a build is set. The second read must see the new setting, so this value is
        // not kept as the API level is.
        Assert.False(CoreUtils.IsDebugBuild);
        UseBuild(EBuildType.Debug);
        Assert.True(CoreUtils.IsDebugBuild);
    }
}
