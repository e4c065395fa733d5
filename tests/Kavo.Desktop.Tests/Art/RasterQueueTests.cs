/*
 * Covers the two ways to get a picture from the queue: Request leaves the drawing to the worker
 * and TryTakeFinished collects it later, while Take returns it to the caller at once. The worker
 * runs beside the test, so WaitIdle must come before finished pictures or counters are checked.
 * All tests share one sound file and one broken file, written by the constructor.
 */
using Kavo.Engine;
using Kavo.Engine.Desktop.Art;

namespace Kavo.Desktop.Tests.Art;

/// <summary>Art asked for ahead is drawn once on the worker and handed over whole, in the order it finished.</summary>
[Collection(SvgParserCollection.Name)]
public sealed class RasterQueueTests : IDisposable
{
    private const string Box = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 20"><rect width="40" height="20" fill="#00ff00"/></svg>""";

    private readonly string _art = TestFolders.NewTemp("queue-art");
    private readonly LogCapture _log = new();
    private readonly ArtLibrary _library;
    private readonly RasterQueue _queue;

    public RasterQueueTests()
    {
        File.WriteAllText(Path.Combine(_art, "box.svg"), Box);
        // The text stops inside a tag, so it is not well-formed XML and cannot be parsed.
        File.WriteAllText(Path.Combine(_art, "broken.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect");
        _library = new ArtLibrary(_art);
        _queue = new RasterQueue(new ArtRasterizer(_library));
    }

    public void Dispose()
    {
        // The queue closes before the library it draws from, and the folder goes last, when
        // nothing reads it any more.
        _queue.Dispose();
        _library.Dispose();
        _log.Dispose();
        Directory.Delete(_art, recursive: true);
    }

    private List<(RasterKey Key, RasterImage? Image)> TakeAllFinished()
    {
        var finished = new List<(RasterKey, RasterImage?)>();
        while (_queue.TryTakeFinished(out var key, out var image))
        {
            finished.Add((key, image));
        }

        return finished;
    }

    [Fact]
    public void Keys_asked_for_ahead_are_drawn_once_each_and_handed_over_at_their_size()
    {
        var keys = new[] { new RasterKey("box", 40, 20), new RasterKey("box", 80, 40), new RasterKey("box", 16, 8) };
        Assert.All(keys, k => Assert.True(_queue.Request(k)));
        // The worker may already have drawn this key, but it has not been taken yet, and until
        // then a repeat is refused.
        Assert.False(_queue.Request(keys[0]));

        _queue.WaitIdle();
        var finished = TakeAllFinished();

        Assert.Equal(keys, finished.Select(f => f.Key));
        Assert.All(finished, f => Assert.Equal((f.Key.Width, f.Key.Height), (f.Image!.Width, f.Image.Height)));
        Assert.Equal(3, _queue.Rasterizer.Drawn);
        // Three sizes were drawn from one parse: the library keeps the parsed art.
        Assert.Equal(1, _library.FilesParsed);
        Assert.Equal(0, _queue.Count);

        // Taken keys may be asked for again (after a texture was trimmed away).
        Assert.True(_queue.Request(keys[0]));
    }

    [Fact]
    public void A_key_needed_at_once_is_drawn_only_once_whether_or_not_it_was_asked_for()
    {
        var ahead = new RasterKey("box", 40, 20);
        _queue.Request(ahead);

        var taken = _queue.Take(ahead);
        var unasked = _queue.Take(new RasterKey("box", 20, 10));
        _queue.WaitIdle();

        Assert.NotNull(taken);
        Assert.NotNull(unasked);
        // One drawing for each key: the one asked for ahead was not drawn again by Take.
        Assert.Equal(2, _queue.Rasterizer.Drawn);
        // A picture handed out by Take must not turn up a second time among the finished ones.
        Assert.Empty(TakeAllFinished());
    }

    [Fact]
    public void Art_that_cannot_be_drawn_is_handed_over_as_none_and_reported_once()
    {
        _queue.Request(new RasterKey("broken", 10, 10));
        _queue.Request(new RasterKey("missing", 10, 10));
        _queue.WaitIdle();

        var finished = TakeAllFinished();

        Assert.Equal(2, finished.Count);
        Assert.All(finished, f => Assert.Null(f.Image));
        Assert.Equal(2, _log.Errors.Count);
        // A new size of the same broken art adds no error, so reports are counted by art name and
        // not by key.
        Assert.Null(_queue.Take(new RasterKey("broken", 20, 20)));
        Assert.Equal(2, _log.Errors.Count);
    }

    [Fact]
    public void A_closed_queue_takes_no_more_keys_but_still_draws_what_is_needed_at_once()
    {
        // The class's own Dispose closes the queue again after the test, so closing it twice must
        // be harmless.
        _queue.Dispose();

        Assert.False(_queue.Request(new RasterKey("box", 40, 20)));
        Assert.NotNull(_queue.Take(new RasterKey("box", 40, 20)));
        Assert.Empty(TakeAllFinished());
    }
}
