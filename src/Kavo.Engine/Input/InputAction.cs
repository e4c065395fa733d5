namespace Kavo.Engine;

/// <summary>What a player can do with a key or a pad button; <see cref="InputBindings"/> says which ones do it.</summary>
public enum InputAction
{
    LeftPedal,
    RightPedal,
    Menu,
    Screenshot,
}
