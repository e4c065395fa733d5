using CsCheck;
using Kavo.App.Tools;
using Newtonsoft.Json;

namespace Kavo.Game.Tests.Properties;

/// <summary>
/// The save decoder meets every text a disk or a hand edit can leave: it gives a record or none, and throws
/// only where the call says it does (the command-line conversions' FormatException, FromJson's JsonException).
/// </summary>
public sealed class SaveDecoderProperties
{
    private const int Iterations = 1500;

    // A byte array written as a JSON array of numbers ("coin":[300]) once made the reader throw an OverflowException
    // that stopped the start-up.
    [Fact]
    public void Decoding_a_save_with_a_byte_array_number_out_of_range_gives_no_record()
    {
        var json = SaveTexts.GoodJson.Replace("\"coin\":\"0gQAAA==\"", "\"coin\":[300]", StringComparison.Ordinal);
        Assert.NotEqual(SaveTexts.GoodJson, json);

        Assert.Null(GameData.Decode(Kavo.Utils.DataCompressor.ZipStr2Str(json)));
    }

    [Theory]
    [MemberData(nameof(SaveTexts.Sources), MemberType = typeof(SaveTexts))]
    public void Decoding_any_save_text_gives_a_record_or_none_and_a_record_saves_again_as_itself(string source)
    {
        Bounded.Sample(SaveTexts.Damaged(source), text =>
        {
            var copy = SaveCodec.Decode(text);

            Assert.Equal(copy.Data is not null, copy.State is SaveCopyState.Loaded or SaveCopyState.Rebuilt);
            Assert.Equal(copy.State is SaveCopyState.Damaged or SaveCopyState.Rebuilt, copy.Error is not null);
            Assert.Equal(copy.Data?.ToJson(), GameData.Decode(text)?.ToJson());
            Bounded.Throws(() => SaveFileTool.Decode(text), typeof(FormatException));
            if (copy.Data is { } data)
            {
                var again = GameData.Decode(data.Encode());
                Assert.NotNull(again);
                Assert.Equal(data.ToJson(), again.ToJson());
            }
        }, Iterations);
    }

    // FromJson throws a JsonException for anything but a record or null (a coin of "====" or [300] once escaped as
    // the reader's FormatException or OverflowException), and the encode command refuses the same texts.
    [Fact]
    public void Reading_edited_save_json_throws_only_json_errors_and_encode_refuses_the_same_texts()
    {
        Bounded.Sample(Mutations.JsonEdited(SaveTexts.GoodJson), json =>
        {
            GameData? record = null;
            var error = Bounded.Throws(() => record = GameData.FromJson(json), typeof(JsonException));
            var refused = Bounded.Throws(() => SaveFileTool.Encode(json), typeof(FormatException));
            Assert.Equal(error is null && record is not null, refused is null);
        }, Iterations);
    }
}
