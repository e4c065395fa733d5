namespace Kavo.Game;

/// <summary>The starship model on the shop screen; it has no behaviour of its own.</summary>
public sealed class UIShopStarshipController : UIView
{
}
