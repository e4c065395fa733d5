using Kavo.Core.Localization;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Flight;

/// <summary>What the first levels show a new player: the level's label in their language, and the first rescue's lesson once.</summary>
public sealed class FirstLevelsTeachingTests : IDisposable
{
    private readonly GameSession _session = new(adverts: false);

    public void Dispose() => _session.Dispose();

    [Theory]
    [InlineData(GameLanguage.English, LocationId.GrandCanyon, "Canyon 2-3")]
    [InlineData(GameLanguage.Russian, LocationId.Desert, "Пустыня 2-3")]
    [InlineData(GameLanguage.Japanese, LocationId.PolarNight, "極夜 2-3")]
    public void The_level_label_names_the_location_stage_and_level_in_the_players_language(GameLanguage language, LocationId location, string expected)
    {
        // Switched in play, as the settings page does; the next level takes its label in the new language.
        Assert.True(new PlayStart(location, 1, 1).Enter(_session.Host, _session.Catalogue));
        LocalizationProvider.For(_session.Host).ChangeLanguage(language);

        var flight = new AutopilotFlight(_session.Host, _session.Catalogue);
        flight.Fly(levels: 1);
        Assert.True(flight.Levels[0].Completed, flight.Levels[0].ToString());

        Assert.Equal(expected, _session.Host.FindObjectsOfType<InPlayDisplay>().Single().LevelName.LevelName);
    }

    [Fact]
    public void The_first_rescue_shows_its_lesson_until_its_task_is_done_and_never_again()
    {
        // Canyon 2-3 is the first level with a rescue task.
        var rescue = new PlayStart(LocationId.GrandCanyon, 1, 2);
        Assert.True(rescue.Enter(_session.Host, _session.Catalogue));
        _session.Host.Tick(SimulationRun.FrameSeconds);
        var hint = Hint();
        Assert.True(hint.Showing, "no lesson on the first rescue");

        var flight = new AutopilotFlight(_session.Host, _session.Catalogue);

        flight.Fly(levels: 1);
        Assert.True(flight.Levels[0].Rescued >= 2, flight.Levels[0].ToString());
        Assert.False(hint.Showing, "the lesson stayed after the task was done");
        Assert.Equal(1, _session.Host.Prefs.GetInt(UIRescueHint.SeenKey));

        Assert.True(rescue.Enter(_session.Host, _session.Catalogue));
        _session.Host.Tick(SimulationRun.FrameSeconds);
        Assert.False(Hint().Showing, "the lesson came back on a later rescue");
    }

    private UIRescueHint Hint() => _session.Host.FindObjectsOfType<InPlayDisplay>().Single().RescueHint;
}
