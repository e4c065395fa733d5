namespace Kavo.Engine.Desktop.Audio;

/// <summary>Float samples to the 16-bit little-endian PCM that sound devices take.</summary>
internal static class PcmConversion
{
    public static byte[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[samples.Length * 2];
        WritePcm16(samples, bytes);
        return bytes;
    }

    /// <summary>Writes <paramref name="samples"/> into the first bytes of <paramref name="bytes"/> (two per sample).</summary>
    public static void WritePcm16(ReadOnlySpan<float> samples, Span<byte> bytes)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // Out-of-range values are clamped rather than wrapped (wrapping turns a loud peak into a crack); NaN is silence.
            var clamped = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            var v = (short)MathF.Round(clamped * short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[(2 * i) + 1] = (byte)(v >> 8);
        }
    }
}
