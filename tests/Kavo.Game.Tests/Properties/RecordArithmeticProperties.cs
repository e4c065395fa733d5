using CsCheck;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Properties;

/// <summary>
/// The record's coin arithmetic at the edges of an int: any run of rewards, level coins, commits, aborts and debits
/// from any balance keeps every balance within 0 to the ceiling, equal to the exact sum cut at the ceiling, and every
/// copy the game saved on the way loads again with the balance it had.
/// </summary>
public sealed class RecordArithmeticProperties : GameTestBase
{
    private enum Step { Reward, LevelCoins, Commit, Abort, Debit }

    // Most values near the edges, where wrapping happens; some anywhere.
    private static readonly Gen<int> Amount = Gen.Frequency(
        (3, Gen.Int[int.MaxValue - 1000, int.MaxValue]),
        (2, Gen.Int[0, 1000]),
        (1, Gen.Int[int.MinValue, int.MinValue + 1000]),
        (1, Gen.Int));

    private static readonly Gen<(Step Step, int Amount)> Steps = Gen.Select(Gen.Enum<Step>(), Amount);

    [Fact]
    public void Saturating_sums_are_the_exact_sum_cut_to_the_count_range()
    {
        Bounded.Sample(Gen.Select(Amount, Amount), pair =>
        {
            var (count, delta) = pair;
            Assert.Equal(Math.Clamp((long)count + delta, 0, int.MaxValue), Saturating.Add(count, delta));
            Assert.Equal(Math.Clamp((long)count - delta, int.MinValue, int.MaxValue), Saturating.Difference(count, delta));
        }, 20_000);
    }

    [Fact]
    public void Any_run_of_coin_steps_stays_in_range_and_every_saved_copy_loads_again()
    {
        Bounded.Sample(Gen.Select(Gen.Int[0, int.MaxValue], Steps.Array[1, 8]), run =>
        {
            var (start, steps) = run;
            GameData.Load();
            var data = GameData.Instance;
            data.CoinsAbortNotCommitted();
            data.AddCoin(start - data.Coin, committed: true);
            long committed = start, uncommitted = 0;
            foreach (var (step, amount) in steps)
            {
                switch (step)
                {
                    case Step.Reward:
                        data.AddCoin(amount, committed: true);
                        committed = Math.Clamp(committed + amount, 0, int.MaxValue);
                        break;
                    case Step.LevelCoins:
                        data.AddCoin(amount, committed: false);
                        uncommitted = Math.Clamp(uncommitted + amount, 0, int.MaxValue);
                        break;
                    case Step.Commit:
                        data.CoinsCommit();
                        (committed, uncommitted) = (Math.Min(committed + uncommitted, int.MaxValue), 0);
                        break;
                    case Step.Abort:
                        data.CoinsAbortNotCommitted();
                        uncommitted = 0;
                        break;
                    default:
                        if (data.DebitCoin(amount, out _))
                        {
                            committed -= amount;
                        }

                        break;
                }

                Assert.Equal((committed, uncommitted), (data.Coin, data.CoinNotCommitted));
                Assert.Equal(Math.Min(committed + uncommitted, int.MaxValue), data.CoinAll);
            }

            data.Save();
            var file = SaveCodec.ReadFile(SavePath, out _);
            var prefs = SaveCodec.Decode(Prefs.GetString(GameData.GAME_DATA_PREFS_KEY));
            Assert.Equal((SaveCopyState.Loaded, SaveCopyState.Loaded), (file.State, prefs.State));
            Assert.Equal(committed, file.Data!.Coin);
            Assert.Equal(committed, prefs.Data!.Coin);
        }, 300);
    }
}
