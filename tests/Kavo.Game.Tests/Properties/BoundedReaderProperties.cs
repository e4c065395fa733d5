using System.Diagnostics;
using CsCheck;
using Kavo.Engine;

namespace Kavo.Game.Tests.Properties;

/// <summary>
/// The bounded file reader at its edges: a regular file is read whole exactly when it is no longer than the cap and
/// refused otherwise, a pipe, a device or a folder in its place is refused without blocking, and the save reader
/// turns every such refusal into a damaged copy rather than a hang, an exception or a read of the whole thing.
/// </summary>
public sealed class BoundedReaderProperties : IDisposable
{
    private const int Iterations = 300;

    private readonly ScratchFolder _scratch = new("bounded-readers");
    private readonly string _pipe;

    public BoundedReaderProperties()
    {
        _pipe = _scratch.File("pipe");
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [_pipe]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
    }

    public void Dispose() => _scratch.Dispose();

    /// <summary>A cap, and a length at it, one or a few bytes either side, or anywhere up to twice it.</summary>
    private static readonly Gen<(int Cap, int Length)> CapAndLength = Gen.Int[0, 300_000].SelectMany(cap => Gen.Frequency(
        (3, Gen.Int[-3, 3].Select(d => (cap, Math.Max(0, cap + d)))),
        (1, Gen.Int[0, 2 * cap].Select(length => (cap, length)))));

    [Fact]
    public void A_regular_file_is_read_whole_exactly_when_it_fits_the_cap()
    {
        var path = _scratch.File("file");
        Bounded.Sample(Gen.Select(CapAndLength, Gen.Byte), sample =>
        {
            var ((cap, length), fill) = sample;
            File.WriteAllBytes(path, Enumerable.Repeat(fill, length).ToArray());

            var refused = Bounded.Throws(() => BoundedFile.ReadAllBytes(path, cap), typeof(FileRefusedException));

            Assert.Equal(length > cap, refused is not null);
            if (refused is null)
            {
                Assert.Equal(length, BoundedFile.ReadAllBytes(path, cap).Length);
            }
        }, Iterations);
    }

    private static readonly string[] Kinds = ["pipe", "endless device", "empty device", "folder", "link to a pipe"];

    [Fact]
    public void Whatever_stands_in_a_save_files_place_the_reader_answers_at_once_with_a_damaged_copy()
    {
        var save = _scratch.File(GameData.SAVE_FILE_NAME);
        Bounded.Sample(Gen.Int[0, Kinds.Length - 1].Select(i => Kinds[i]), kind =>
        {
            Remove(save);
            switch (kind)
            {
                case "pipe":
                    File.Move(_pipe, save);
                    break;
                case "endless device":
                    File.CreateSymbolicLink(save, "/dev/zero");
                    break;
                case "empty device":
                    File.CreateSymbolicLink(save, "/dev/null");
                    break;
                case "link to a pipe":
                    File.CreateSymbolicLink(save, _pipe);
                    break;
                default:
                    Directory.CreateDirectory(save);
                    break;
            }

            var copy = SaveCodec.ReadFile(save, out var readError);

            if (kind == "folder")
            {
                Assert.Equal(SaveCopyState.Missing, copy.State);
            }
            else
            {
                Assert.Equal(SaveCopyState.Damaged, copy.State);
                Assert.EndsWith("not a regular file", copy.Error);
                Assert.Null(readError);
            }

            if (kind == "pipe")
            {
                File.Move(save, _pipe);
            }
        }, Iterations);
    }

    private static void Remove(string path)
    {
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            Directory.Delete(path);
        }
        else if (Path.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            File.Delete(path);
        }
    }
}
