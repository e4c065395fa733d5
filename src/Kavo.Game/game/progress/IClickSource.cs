namespace Kavo.Game;

/// <summary>Anything a player can click (a button widget), so game code can bind to it without knowing the widget.</summary>
public interface IClickSource
{
    event Action? Clicked;
}
