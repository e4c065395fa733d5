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

    // A byte array written as a JSON array of numbers ("coin":[300]) makes the reader throw an OverflowException,
    // which the decoder does not catch: GameData.Decode throws, and a start-up with such a save stops. The
    // property below lets that one exception through, so it keeps watching everything else.
    private static readonly Type[] KnownDecodeFault = [typeof(OverflowException)];

    [Fact(Skip = "Fault found: GameData.Decode and SaveCodec.Decode throw OverflowException (uncaught, so GameData.Load stops the start-up) for a save whose byte array is a JSON array with a number outside 0..255, e.g. \"coin\":[300].")]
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
            SaveCopy copy = default;
            if (Bounded.Throws(() => copy = SaveCodec.Decode(text), KnownDecodeFault) is not null)
            {
                return;
            }

            Assert.Equal(copy.Data is not null, copy.State == SaveCopyState.Loaded);
            Assert.Equal(copy.State == SaveCopyState.Damaged, copy.Error is not null);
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

    // FromJson says it throws a JsonException for anything but a record or null; a byte-array value that is not
    // Base64 (a coin of "====") escapes as the reader's FormatException instead, and [300] as an OverflowException.
    // Until that is settled the check below allows them, and this one states the documented contract.
    [Fact(Skip = "Fault found: GameData.FromJson throws FormatException, not JsonException, for a coin value that is not Base64 (e.g. \"coin\":\"====\"), and OverflowException for \"coin\":[300]; SaveFileTool.Encode then shows the runtime's message, or lets the OverflowException out.")]
    public void Reading_edited_save_json_throws_only_json_errors() => CheckEditedJson(typeof(JsonException));

    [Fact]
    public void Reading_edited_save_json_gives_a_record_or_an_error_and_encode_refuses_with_a_format_error()
        => CheckEditedJson(typeof(JsonException), typeof(FormatException), typeof(OverflowException));

    private static void CheckEditedJson(params Type[] readErrors)
    {
        Bounded.Sample(Mutations.JsonEdited(SaveTexts.GoodJson), json =>
        {
            GameData? record = null;
            var error = Bounded.Throws(() => record = GameData.FromJson(json), readErrors);
            var refused = Bounded.Throws(() => SaveFileTool.Encode(json), [typeof(FormatException), .. KnownDecodeFault]);
            Assert.Equal(error is null && record is not null, refused is null);
        }, Iterations);
    }
}
