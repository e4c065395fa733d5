namespace Kavo.Game;

/// <summary>Starts the ship's animations by trigger name ("Crash").</summary>
public interface IStarshipAnimator
{
    void SetTrigger(string triggerName);
}
