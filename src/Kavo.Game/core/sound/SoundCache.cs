/*
 * Stores each clip and each measured loop level as its own file in a version folder, and treats
 * whatever fails to read or validate as a miss by returning null, so callers need a way to make
 * the value again. Constructing the cache fixes the folder and clears its siblings; the folder
 * itself is created only on the first write. Clips and levels share one write path, which logs I/O
 * and access failures instead of throwing them. Nothing is held in memory between calls, so each
 * read goes back to disk.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Kavo.Engine;
using Kavo.Engine.Audio;

namespace Kavo.Core;

/// <summary>
/// Rendered clips kept as 16-bit PCM in a folder per recipe version, so a start after the first reads them
/// instead of rendering. A file that cannot be read is rendered again; older versions' folders are removed.
/// </summary>
internal sealed class SoundCache
{
    private const uint Magic = 0x444E534B; // "KSND"
    /// <summary>
    /// Four little-endian 32-bit fields: the magic at offset 0, sample rate at 4, channels at 8 and
    /// sample count at 12. TryRead and Write must agree on these offsets; after a layout change, a
    /// new version number keeps old files from being read.
    /// </summary>
    private const int HeaderBytes = 16;

    private readonly string _folder;

    /// <summary>
    /// The root must belong to this cache alone, because every subfolder not named for this version
    /// is deleted with its contents.
    /// </summary>
    public SoundCache(string root, int version)
    {
        _folder = Path.Combine(root, "v" + version);
        RemoveOtherVersions(root, Path.GetFileName(_folder));
    }

    public AudioClip? TryRead(string name)
    {
        var path = PathOf(name);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var bytes = BoundedFile.ReadAllBytes(path, BoundedFile.CacheEntryBytes);
            if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
            {
                return null;
            }

            var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            var channels = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
            // The length must match exactly, so a truncated or padded file is a miss: 3 samples
            // need 16 + 3 * 2 = 22 bytes. The 2L makes the sum 64-bit, so a huge count cannot
            // overflow into a plausible length, and the check precedes the array allocation.
            if (count < 0 || bytes.Length != HeaderBytes + (count * 2L) || channels is not (1 or 2) || rate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            {
                return null;
            }

            var samples = new float[count];
            for (var i = 0; i < count; i++)
            {
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(HeaderBytes + (i * 2))) / 32767f;
            }

            return new AudioClip(name, samples, rate, channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    public void Write(string name, AudioClip clip)
    {
        var samples = clip.Samples;
        var bytes = new byte[HeaderBytes + (samples.Length * 2)];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the product within ±32767, so the cast cannot wrap. Reading
            // divides by the same 32767: 0.5 gives 16383.5, is stored as 16384 and returns as
            // about 0.50002.
            var s = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(HeaderBytes + (i * 2)), s);
        }

        WriteFile(name, name + ".pcm", bytes);
    }

    private void WriteFile(string name, string fileName, byte[] bytes)
    {
        var path = Path.Combine(_folder, fileName);
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllBytes(temporary, bytes);
            // The bytes go to a temporary file in the same folder and are then renamed, so an
            // interrupted write leaves no partial file under the name that readers open.
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the head start of the next run is lost; it renders the clip again.
            Log.Warning($"Sound '{name}' could not be kept in {_folder} ({e.Message}); the next start renders it again.");
        }
    }

    /// <summary>A streamed loop's measured peak and RMS level, kept so a later start need not measure it again.</summary>
    public (float Peak, double Rms)? TryReadLevel(string name)
    {
        try
        {
            var path = Path.Combine(_folder, name + ".level");
            if (!File.Exists(path))
            {
                return null;
            }

            var parts = File.ReadAllText(path).Split(' ');
            return parts.Length == 2
                   && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var peak)
                   && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var rms)
                   && peak > 0 && float.IsFinite(peak) && rms > 0 && double.IsFinite(rms)
                ? (peak, rms)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Invariant culture keeps the decimal point whatever the system locale, and R writes digits
    /// that parse back to the same value, as in "0.5 0.125".
    /// </summary>
    public void WriteLevel(string name, float peak, double rms)
        => WriteFile(name, name + ".level", Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{peak:R} {rms:R}")));

    private string PathOf(string name) => Path.Combine(_folder, name + ".pcm");

    private static void RemoveOtherVersions(string root, string keep)
    {
        try
        {
            if (!Directory.Exists(root))
            {
                return;
            }

            foreach (var dir in Directory.GetDirectories(root))
            {
                // A failed deletion ends the loop, leaving the remaining folders for the next
                // construction.
                if (Path.GetFileName(dir) != keep)
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Stale clips only take room; they are never read.
        }
    }
}
