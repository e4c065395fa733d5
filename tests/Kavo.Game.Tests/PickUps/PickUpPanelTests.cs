/*
 * Plays deliveries into a RescueGoal and checks what the pick-up panel shows for them. The goal
 * does the counting and the panel only displays it, so the test passes each accepted delivery on
 * by calling ShowProgress, and after a restart calls ResetView.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.PickUps;

public sealed class PickUpPanelTests : IDisposable
{
    private readonly FlightWorld _world = new();

    public void Dispose() => _world.Dispose();

    private UIPickUpPanelController Panel()
    {
        var canvas = new GameObject(_world.Host, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        return UIPickUpPanelController.Build(canvas.Transform, Vector2.Zero);
    }

    /// <summary>
    /// Texts and completes hold one entry per delivery. In the second row Alien1 is not the wanted
    /// kind, so the text stays at 1/3; in the third the count runs on to 4/3 and still reports
    /// complete.
    /// </summary>
    [Theory]
    [InlineData("Alien2,Alien2,Alien2", "1/3,2/3,3/3", "-,-,complete")]
    [InlineData("Alien2,Alien1,Alien2,Alien2", "1/3,1/3,2/3,3/3", "-,-,-,complete")]
    [InlineData("Alien2,Alien2,Alien2,Alien2", "1/3,2/3,3/3,4/3", "-,-,complete,complete")]
    [InlineData("Alien5", "0/3", "-")]
    public void The_goal_counts_deliveries_of_its_kind_and_the_panel_shows_the_count(string deliveries, string texts, string completes)
    {
        var panel = Panel();
        var goal = new RescueGoal(PickUpObjectType.Alien2, 3);
        panel.Open(goal);
        Assert.Equal(("0/3", 0f, panel.alien2), (panel.Text, panel.slider!.Value, panel.icon!.SpriteId));

        var shown = new List<string>();
        var reported = new List<string>();
        foreach (var kind in deliveries.Split(','))
        {
            if (goal.Deliver(Enum.Parse<PickUpObjectType>(kind), out var complete))
            {
                panel.ShowProgress();
            }

            shown.Add(panel.Text);
            reported.Add(complete ? "complete" : "-");
        }

        Assert.Equal(texts.Split(','), shown);
        Assert.Equal(completes.Split(','), reported);
        // The slider stops at full although the text does not: four deliveries of three give 4/3,
        // shown as 1.
        Assert.Equal(Math.Min(goal.Delivered / 3f, 1f), panel.slider.Value, 4);

        goal.Restart();
        panel.ResetView();
        Assert.Equal(("0/3", 0f, 0), (panel.Text, panel.slider.Value, goal.Delivered));
    }

    [Fact]
    public void An_unknown_kind_leaves_the_icon_as_it_was()
    {
        var panel = Panel();
        panel.Open(new RescueGoal(PickUpObjectType.Alien4, 2));
        // None has no icon of its own, so the sprite from the Alien4 goal must survive the second
        // Open, which still leaves the panel shown.
        panel.Open(new RescueGoal(PickUpObjectType.None, 2));

        Assert.Equal(panel.alien4, panel.icon!.SpriteId);
        Assert.True(panel.IsShown);
        panel.Close();
        Assert.False(panel.IsShown);
    }
}
