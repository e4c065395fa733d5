using System.Diagnostics;
using System.Text;

namespace Kavo.Desktop.Tests.Audio;

/// <summary>
/// Runs a sound scenario in a child process whose sound library writes its output to a wave file instead of
/// a device, and reads that file back.
/// </summary>
internal static class WaveProbe
{
    public const string ScenarioVariable = "KAVO_AUDIO_PROBE";

    /// <summary>Where the child's sound library writes, so the child can wait for its own output.</summary>
    public const string WaveFileVariable = "KAVO_AUDIO_WAVE";

    /// <param name="driver">The sound library's output driver; anything but "wave" makes a machine without a device.</param>
    public static ProbeResult Run(string scenario, string driver = "wave")
    {
        var dir = Directory.CreateTempSubdirectory("starlift-audio-");
        try
        {
            var wave = Path.Combine(dir.FullName, "out.wav");
            var conf = Path.Combine(dir.FullName, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers={driver}\n\n[wave]\nfile={wave}\n");

            var assembly = typeof(WaveProbe).Assembly.Location;
            var start = new ProcessStartInfo(DotnetHost(), ["exec", assembly])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(assembly)!,
            };
            start.Environment["ALSOFT_CONF"] = conf;
            start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
            start.Environment[ScenarioVariable] = scenario;
            start.Environment[WaveFileVariable] = wave;

            using var child = Process.Start(start) ?? throw new InvalidOperationException("The probe process did not start.");
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                child.Kill(entireProcessTree: true);
                throw new TimeoutException("The sound probe did not finish within 60 s.");
            }

            var log = $"exit {child.ExitCode}\n{stdout.Result}\n{stderr.Result}";
            var samples = File.Exists(wave) ? WaveFile.ReadFloatSamples(wave) : [];
            return new ProbeResult(child.ExitCode, samples, log, stderr.Result);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static string DotnetHost()
    {
        // Set by the dotnet tool for the processes it starts; a plain "dotnet" from PATH otherwise.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}

internal sealed record ProbeResult(int ExitCode, float[] Samples, string Log, string StandardError)
{
    public float Peak => Samples.Length == 0 ? 0f : Samples.Max(MathF.Abs);

    public double Rms => Samples.Length == 0 ? 0 : Math.Sqrt(Samples.Sum(s => (double)s * s) / Samples.Length);
}

/// <summary>Reads the float samples of a wave file, including one still open or never finalised (sizes left unset).</summary>
internal static class WaveFile
{
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static float[] ReadFloatSamples(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
        {
            throw new InvalidDataException($"{path} is not a wave file ({bytes.Length} bytes).");
        }

        var offset = 12;
        ushort format = 0, bits = 0;
        while (offset + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, offset, 4);
            var size = BitConverter.ToUInt32(bytes, offset + 4);
            var body = offset + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, body);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                if (format == FormatExtensible)
                {
                    // The sub-format GUID begins with the plain format code.
                    format = BitConverter.ToUInt16(bytes, body + 24);
                }
            }
            else if (id == "data")
            {
                if (format != FormatFloat || bits != 32)
                {
                    throw new InvalidDataException($"{path} holds format {format} at {bits} bits; expected 32-bit float.");
                }

                var available = bytes.Length - body;
                var length = size == uint.MaxValue || size == 0 || size > available ? available : (int)size;
                var samples = new float[length / 4];
                Buffer.BlockCopy(bytes, body, samples, 0, samples.Length * 4);
                return samples;
            }

            offset = body + (int)Math.Min(size, int.MaxValue - body);
        }

        throw new InvalidDataException($"{path} has no data chunk.");
    }
}
