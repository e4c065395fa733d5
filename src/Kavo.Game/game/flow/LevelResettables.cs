namespace Kavo.Game;

/// <summary>A bird of a level.</summary>
public interface ILevelBird
{
    void ResetToStartPositoin(bool resetState);
}
