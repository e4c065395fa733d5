using CsCheck;
using Kavo.Core;
using Kavo.Utils;

namespace Kavo.Game.Tests.Properties;

/// <summary>A good save of a player some way into the game, and the damaged save texts the decoder may meet.</summary>
internal static class SaveTexts
{
    public static string GoodJson { get; } = SaveCodec.Serialize(GoodRecord(new DateTime(2026, 3, 1, 10, 5, 0, DateTimeKind.Utc)));

    public static string Good { get; } = DataCompressor.ZipStr2Str(GoodJson);

    /// <summary>The good record saved at <paramref name="utcTime"/>: two locations, three packs, coins, ships and pilots.</summary>
    public static GameData GoodRecord(DateTime utcTime)
    {
        var data = new GameData { coin = CoreUtils.Int2Byte(1234), starLastLevel = 7, playTimeCounter = 812, settingsMusic = true };
        var canyon = LocationData.Construct(LocationId.GrandCanyon);
        canyon.LevelPackAvailableList.Add(new LevelPackData { PackId = 0, StarCount = 5, CurrentLevelNum = 4 });
        canyon.LevelPackAvailableList.Add(new LevelPackData { PackId = 1, StarCount = 3, CurrentLevelNum = 2 });
        var polar = LocationData.Construct(LocationId.PolarNight);
        polar.LevelPackAvailableList.Add(LevelPackData.Construct(0));
        data.LocationAvailableList.Add(canyon);
        data.LocationAvailableList.Add(polar);
        data.PurchasedStarshipList.Add(StarshipType.Starship1);
        data.PurchasedAlienList.Add(AlienType.Alien1);
        data.StarshipData = new StarshipData();
        data.UtcTime = utcTime;
        data.InstallUtcTime = utcTime.AddDays(-3);
        return data;
    }

    private static readonly string[] SourceNames = ["any text", "Base64 characters", "Base64 of any bytes", "edited save text", "save of edited JSON"];

    public static TheoryData<string> Sources => new(SourceNames);

    public static Gen<string> Damaged(string source) => source switch
    {
        "any text" => Mutations.AnyText,
        "Base64 characters" => Mutations.TextOf("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/= ", 300),
        "Base64 of any bytes" => Gen.Byte.Array[0, 300].Select(Convert.ToBase64String),
        "edited save text" => Mutations.Edited(Good),
        _ => Mutations.JsonEdited(GoodJson).Select(DataCompressor.ZipStr2Str),
    };

    /// <summary>
    /// The decoder's state for <paramref name="text"/>, or null when it meets the known fault of a byte array
    /// given as numbers out of range (see <see cref="SaveDecoderProperties"/>), which it does not catch.
    /// </summary>
    public static SaveCopyState? StateOrKnownFault(string text)
    {
        try
        {
            return SaveCodec.Decode(text).State;
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    /// <summary>Every kind of damaged save text, for properties that do not care which.</summary>
    public static Gen<string> AnyDamaged { get; } = Gen.OneOf(SourceNames.Select(Damaged).ToArray());
}
