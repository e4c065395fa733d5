namespace Kavo.Game;

/// <summary>A rescuable object of a level; it returns to where it started when the level restarts.</summary>
public interface IRayPickUpObject
{
    void ResetToStartPositoin(bool resetState);
}

/// <summary>A coin or aid kit of a level.</summary>
public interface ICollectItem
{
    void ResetToStartPositoin(bool resetState);
}
