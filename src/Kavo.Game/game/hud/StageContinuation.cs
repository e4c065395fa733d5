namespace Kavo.Game;

/// <summary>Where play goes once a completed stage has been shown: the results window's way on, and the same way on without one.</summary>
public static class StageContinuation
{
    /// <summary>
    /// With a newly opened location, loads the scene of the furthest open location at its furthest pack; otherwise
    /// lets the runner build the next pack's levels.
    /// </summary>
    public static void Continue(LocationId newLocationId)
    {
        if (newLocationId != LocationId.None)
        {
            var data = GameData.Instance;
            var location = data.GetLastOpenLocation();
            var pack = data.GetLastOpenLevelPack();
            if (location is not null && pack is not null)
            {
                GameManager.Instance?.LoadJumpScene(location, pack, false);
            }

            return;
        }

        var runner = SceneJumpController.Current;
        if (runner is not null)
        {
            runner.IsLoadingLevelsActive = true;
        }
    }

    /// <summary>
    /// No results window is there to pay the reward and lead on: pay it, go on as its Continue would, and show the
    /// closing screen when the last location is done, so play never stalls on a finished stage.
    /// </summary>
    public static void WithoutWindow(int reward, LocationId newLocationId, bool end)
    {
        if (reward > 0)
        {
            GameData.Instance.AddCoin(reward, true);
        }

        Continue(newLocationId);
        if (end)
        {
            UIEndController.Instance?.Open();
        }
    }
}
