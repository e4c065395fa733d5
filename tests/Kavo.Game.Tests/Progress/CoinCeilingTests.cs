/*
 * Pushes coins, crash counts and level sums to int.MaxValue and checks that they stay there, both
 * in memory and after the record is loaded again. Start loads the record, and a second call within
 * a test plays the part of the next launch, so it sees only what was saved.
 */
using Kavo.Core;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Progress;

/// <summary>At the top of an int the record's counts stop there: nothing wraps negative, and what was saved loads again.</summary>
public sealed class CoinCeilingTests : GameTestBase
{
    private GameData Start()
    {
        GameData.Load();
        return GameData.Instance;
    }

    [Theory]
    [InlineData(int.MaxValue - 5, 100)]
    [InlineData(int.MaxValue, 1)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Committing_a_level_past_the_ceiling_keeps_the_whole_progress_on_the_next_start(int balance, int levelCoins)
    {
        var data = Start();
        data.OpenLocation(LocationId.PolarNight);
        // The amount is relative because a new record already holds 10 coins. In the first row the
        // balance becomes int.MaxValue - 5, and the 100 level coins would then pass the ceiling by
        // 95.
        data.AddCoin(balance - data.Coin, committed: true);
        data.AddCoin(levelCoins, committed: false);

        Assert.Equal(int.MaxValue, data.CoinAll);
        data.CoinsCommit();

        var reloaded = Start();
        Assert.DoesNotContain(Logs.Lines, l => l.Level == Kavo.Engine.LogLevel.Error);
        Assert.Equal(int.MaxValue, reloaded.Coin);
        Assert.True(reloaded.IsLocationAvailable(LocationId.PolarNight));
    }

    [Fact]
    public void A_committed_reward_past_the_ceiling_stops_there()
    {
        var data = Start();
        data.AddCoin(int.MaxValue, committed: true);
        data.AddCoin(500, committed: true);

        Assert.Equal(int.MaxValue, Start().Coin);
    }

    [Fact]
    public void A_debit_the_balance_cannot_pay_names_a_shortfall_that_did_not_wrap()
    {
        var data = Start();

        // int.MinValue is the one int whose negation doesn't fit an int, so a careless sign change
        // would wrap. The debit must be refused and the starting 10 coins left alone.
        Assert.False(data.DebitCoin(int.MinValue, out var notEnough));
        Assert.Equal(int.MinValue, notEnough);
        Assert.Equal(10, data.Coin);
    }

    [Fact]
    public void Crash_counts_and_level_sums_stop_at_the_ceiling()
    {
        var data = Start();
        var location = data.LocationAvailableList[0];
        location.LevelPackAvailableList[0].CurrentLevelNum = int.MaxValue;
        location.LevelPackAvailableList[0].StarCount = 5;
        // Reflection puts the counter straight at the ceiling, so the single increment below is
        // the one that would wrap.
        typeof(LocationData).GetProperty(nameof(LocationData.LastLevelCrashCounter))!.SetValue(location, int.MaxValue);

        location.LastLevelCrashCounterInc();

        Assert.Equal(int.MaxValue, location.LastLevelCrashCounter);
        Assert.Equal(int.MaxValue, location.GetLevelProgress());
        Assert.Equal(int.MaxValue, data.CountLevelsDone());
    }

    [Fact]
    public void A_record_the_reader_would_refuse_is_never_written_over_the_good_copies()
    {
        var data = Start();
        data.AddCoin(25, committed: true);
        var before = File.ReadAllText(SavePath);
        // Writing the encoded field directly goes round AddCoin and gives the record a negative
        // balance. The save must then leave the file as it was, and the next start reads 10 + 25 =
        // 35.
        data.coin = CoreUtils.Int2Byte(-1);

        Assert.Equal(string.Empty, data.Save());

        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.Contains(Logs.Messages, m => m.Contains("refused to write a record", StringComparison.Ordinal));
        Assert.Equal(35, Start().Coin);
    }
}
