/*
 * Checks the panel that counts rescued aliens towards a target. Open sets the wanted kind and
 * quantity, ShowProgress takes one delivery at a time and reports through its out argument whether
 * the target is reached, and ResetView returns the count to zero while the target stays.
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

    /// <summary>
    /// Builds the panel under a stretched canvas, as it is a UI element and needs a parent to be
    /// laid out in.
    /// </summary>
    private UIPickUpPanelController Panel()
    {
        var canvas = new GameObject(_world.Host, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        return UIPickUpPanelController.Build(canvas.Transform, Vector2.Zero);
    }

    /// <summary>
    /// Each case lists deliveries, then the text and the report after each one. In the second,
    /// Alien1 is not the wanted kind, so the text stays at 1/3.
    /// </summary>
    [Theory]
    [InlineData("Alien2,Alien2,Alien2", "1/3,2/3,3/3", "-,-,complete")]
    [InlineData("Alien2,Alien1,Alien2,Alien2", "1/3,1/3,2/3,3/3", "-,-,-,complete")]
    [InlineData("Alien2,Alien2,Alien2,Alien2", "1/3,2/3,3/3,4/3", "-,-,complete,complete")]
    [InlineData("Alien5", "0/3", "-")]
    public void The_panel_counts_deliveries_of_its_kind_and_reports_completion_from_the_target_on(string deliveries, string texts, string completes)
    {
        var panel = Panel();
        panel.Open(PickUpObjectType.Alien2, 3);
        Assert.Equal(("0/3", 0f, panel.alien2), (panel.Text, panel.slider!.Value, panel.icon!.SpriteId));

        var shown = new List<string>();
        var reported = new List<string>();
        foreach (var kind in deliveries.Split(','))
        {
            panel.ShowProgress(Enum.Parse<PickUpObjectType>(kind), out var complete);
            shown.Add(panel.Text);
            reported.Add(complete ? "complete" : "-");
        }

        Assert.Equal(texts.Split(','), shown);
        Assert.Equal(completes.Split(','), reported);
        // The slider stops at 1 while the count runs on: four deliveries of three read 4/3 with a
        // full slider.
        Assert.Equal(Math.Min(panel.currentQty / 3f, 1f), panel.slider.Value, 4);

        panel.ResetView();
        Assert.Equal(("0/3", 0f, 0), (panel.Text, panel.slider.Value, panel.currentQty));
    }

    [Fact]
    public void An_unknown_kind_leaves_the_icon_as_it_was()
    {
        var panel = Panel();
        panel.Open(PickUpObjectType.Alien4, 2);
        // The panel still opens for this kind, but the icon chosen for Alien4 remains.
        panel.Open(PickUpObjectType.None, 2);

        Assert.Equal(panel.alien4, panel.icon!.SpriteId);
        Assert.True(panel.IsShown);
        panel.Close();
        Assert.False(panel.IsShown);
    }
}
