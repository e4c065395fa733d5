/*
 * Pins down float to 16-bit conversion: full scale is 32767 either way, 0.5 gives 16383.5 and
 * rounds to 16384, louder input is clamped and NaN becomes silence.
 */
using Kavo.Engine.Desktop.Audio;

namespace Kavo.Desktop.Tests.Audio;

public sealed class PcmConversionTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, short.MaxValue)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, short.MaxValue)] // clamped, not wrapped into a crack
    [InlineData(-3f, -short.MaxValue)]
    [InlineData(float.NaN, 0)]
    public void Float_samples_become_little_endian_16_bit(float sample, short expected)
    {
        var bytes = PcmConversion.ToPcm16([sample]);
        Assert.Equal(expected, BitConverter.ToInt16(bytes));
    }
}
