/*
 * Checks two small panels, each built alone on a bare canvas: the coin counter and the label with
 * the level's name. The constructor installs a default record, which the coin panel reads on the
 * next Tick.
 */
using System.Numerics;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Ui;

public sealed class MenuPanelsTests : GameTestBase
{
    private readonly GameData _data = new();

    public MenuPanelsTests()
    {
        _data.InitDefault();
        UseLoadedRecord(_data);
    }

    [Theory]
    [InlineData(true, 57)]
    [InlineData(false, 50)]
    public void The_coin_panel_adds_the_coins_not_yet_banked_only_when_asked(bool withCoinNotCommitted, int shown)
    {
        var canvas = new GameObject(Host, "Canvas");
        canvas.AddComponent<RectTransform>();
        var panel = UIMoneyPanelController.Build(canvas.Transform, Vector2.Zero);
        panel.withCoinNotCommitted = withCoinNotCommitted;

        // Adding the difference makes the banked coins exactly 50 whatever the default record
        // holds, so the 7 unbanked ones give 57 or 50.
        _data.AddCoin(50 - _data.Coin, committed: true);
        _data.AddCoin(7, committed: false);
        Tick();

        Assert.Equal(shown, panel.Value);
        // Values set by hand follow the same flag: 10 + 5 = 15 with it, 10 without.
        panel.SetMoneyValue(10, 5);
        Assert.Equal(withCoinNotCommitted ? 15 : 10, panel.Value);
    }

    [Theory]
    [InlineData(EBuildType.Debug, true, "Canyon 1-2")]
    [InlineData(EBuildType.Release, false, "")]
    public void The_level_name_label_shows_the_level_without_clone_marks_in_debug_builds_and_is_gone_in_release(EBuildType build, bool kept, string text)
    {
        UseBuild(build);
        var canvas = new GameObject(Host, "Canvas");
        canvas.AddComponent<RectTransform>();
        var label = UILevelNameLabel.Build(canvas.Transform, Vector2.Zero);
        Tick();

        // Called after a frame has passed, because in a release build the label is gone by then
        // and the static call must cope with that.
        UILevelNameController.SetLevelNameTextStatic("Canyon 1-2(Clone)");

        Assert.Equal(kept, label.GameObject.Exists());
        Assert.Equal(text, kept ? label.LevelName : string.Empty);
    }
}
