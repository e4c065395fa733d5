using System.Globalization;
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The coin count: the banked coins, plus the coins of the level not yet banked when <see cref="withCoinNotCommitted"/>
/// is set (the in-level panel); the coin bounces on a gain.
/// </summary>
public sealed class UIMoneyPanelController : UIView
{
    public const float PLATE_HEIGHT = 116f;
    public const float PLATE_WIDTH = 300f;

    private GameData? _listenedTo;

    public ShadowText? textValue;

    public Transform? coinIcon;

    /// <summary>Whether the count adds the coins of the level not yet banked.</summary>
    public bool withCoinNotCommitted = true;

    /// <summary>The count's text (the same label as <see cref="textValue"/>).</summary>
    public ShadowText? moneyValue
    {
        get => textValue;
        set => textValue = value;
    }

    /// <summary>The coin picture (the same as <see cref="coinIcon"/>).</summary>
    public Transform? iconCoin
    {
        get => coinIcon;
        set => coinIcon = value;
    }

    /// <summary>The count shown, or -1 before the first one.</summary>
    public int Value { get; private set; } = -1;

    public static UIMoneyPanelController Build(Transform parent, Vector2 position) => Build(parent, position, HudWidgets.TopRight);

    public static UIMoneyPanelController Build(Transform parent, Vector2 position, Vector2 anchor)
    {
        var plateImage = HudWidgets.Picture(parent, "MoneyPanel", HudSprites.PanelDark, anchor, position, new Vector2(PLATE_WIDTH, PLATE_HEIGHT));
        plateImage.PreserveAspect = false;
        var obj = plateImage.GameObject;
        var panel = obj.AddComponent<UIMoneyPanelController>();
        panel.coinIcon = HudWidgets.Picture(obj.Transform, "Coin", HudSprites.Coin, HudWidgets.Left, new Vector2(22f, 0f), new Vector2(82f)).Transform;
        panel.textValue = HudWidgets.Text(obj.Transform, "Value", "0", 60f, TextAnchor.MiddleLeft, HudWidgets.Left, new Vector2(124f, 2f), new Vector2(PLATE_WIDTH - 144f, PLATE_HEIGHT));
        return panel;
    }

    protected override void OnCreate() => Follow();

    protected override void OnStart()
    {
        if (GameData.IsLoaded)
        {
            SetMoneyValue(GameData.Instance.Coin, GameData.Instance.CoinNotCommitted);
        }
    }

    // The record can be replaced (a save restored while playing), so the panel follows whichever is live.
    protected override void OnUpdate() => Follow();

    protected override void OnDestroyed()
    {
        _listenedTo?.OnChangeCoin.RemoveListener(CoinsChanged);
        _listenedTo = null;
    }

    private void Follow()
    {
        if (!GameData.IsLoaded)
        {
            return;
        }

        var data = GameData.Instance;
        if (!ReferenceEquals(data, _listenedTo))
        {
            _listenedTo?.OnChangeCoin.RemoveListener(CoinsChanged);
            data.OnChangeCoin.AddListener(CoinsChanged);
            _listenedTo = data;
            Show(Count(data.Coin, data.CoinNotCommitted), false);
        }
    }

    private void CoinsChanged(int committed, int notCommitted) => Show(Count(committed, notCommitted), true);

    private int Count(int coin, int coinNotCommitted) => withCoinNotCommitted ? coin + coinNotCommitted : coin;

    /// <summary>Shows the count for these coins, without the bounce.</summary>
    public void SetMoneyValue(int coin, int coinNotCommitted) => Show(Count(coin, coinNotCommitted), false);

    public void Show(int coins, bool animate)
    {
        var gained = coins > Value && Value >= 0;
        Value = coins;
        // A panel made outside a scene build is created before its parts are set: the count waits for them.
        if (textValue is not null)
        {
            textValue.Text = coins.ToString("N0", CultureInfo.InvariantCulture);
        }

        if (animate && gained)
        {
            coinIcon?.Pulsating(1, null);
        }
    }
}
