using Kavo.Engine;

namespace Kavo.Game.Tests.Support;

/// <summary>A level-pack runner that only records what the game manager asks of it.</summary>
public sealed class FakeRunner : Component, ILevelPackRunner
{
    public int LevelPackStarCounter { get; set; } = 5;

    public bool IsLevelsLoaded { get; set; }

    public int LevelPackCount { get; set; } = 3;

    public int CrashCounterResets { get; private set; }

    public void ResetLevelCrashCounter() => CrashCounterResets++;

    protected override void OnCreate()
    {
        var manager = GameManager.Instance;
        if (manager is not null)
        {
            manager.SceneJumpController = this;
        }
    }
}
