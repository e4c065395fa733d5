namespace Kavo.Game;

/// <summary>The alien pilot model on the shop screen; it has no behaviour of its own.</summary>
public sealed class UIShopAlienController : UIView
{
}
