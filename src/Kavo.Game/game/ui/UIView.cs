using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A window or panel. It counts as shown exactly while its object is active. Showing and hiding keep the stack of
/// open windows in <see cref="UIManager.canvasSorting"/> (a view with its own layer draws above the ones opened
/// before it), hide the thrust pedals and the music while any window is open, and hiding any view ends the ship's
/// protection that a finished stage gave it.
/// </summary>
public class UIView : Component, ILocalizable
{
    /// <summary>How far each window with its own layer stacks above the one opened before it.</summary>
    public const int SORTING_STEP = 3;

    /// <summary>The view's own drawing layer; views without one (small panels) draw with their parent.</summary>
    public Canvas? canvas;

    /// <summary>Where a slide-in started, so that the slide-out returns there (see <see cref="WindowAnimations"/>).</summary>
    public System.Numerics.Vector2? ParkedPosition { get; set; }

    public bool IsShow() => GameObject.ActiveSelf;

    /// <summary>
    /// Opens the view. <paramref name="canvasSorting"/> of 0 or less stacks it above the open windows; a positive
    /// value is taken as the sort order itself (the main menu's 3 replaces the count, it is not added to it).
    /// </summary>
    public virtual void Show(bool sound, int canvasSorting)
    {
        if (IsShow())
        {
            return;
        }

        var manager = UIManager.Instance;
        if (canvas is not null)
        {
            var sorting = canvasSorting <= 0 ? (manager?.canvasSorting ?? 0) + SORTING_STEP : canvasSorting;
            if (manager is not null)
            {
                manager.canvasSorting = sorting;
            }

            canvas.SortOrder = sorting;
        }

        var controls = manager?.ShipControl;
        if (controls.Exists() && controls!.ActiveSelf)
        {
            controls.SetActive(false);
        }

        GameObject.SetActive(true);
        (PlayViews.Sound as IMusicMute)?.SetMusicMute(true, false);
        if (sound)
        {
            PlayViews.Sound?.PlaySoundFx(HudSounds.OpenWindow, false);
        }
    }

    public virtual void Hide()
    {
        if (IsShow())
        {
            var manager = UIManager.Instance;
            if (canvas is not null)
            {
                if (manager is not null)
                {
                    manager.canvasSorting = manager.canvasSorting >= SORTING_STEP ? manager.canvasSorting - SORTING_STEP : 0;
                }

                canvas.SortOrder = 0;
            }

            GameObject.SetActive(false);
            if ((manager?.canvasSorting ?? 0) == 0)
            {
                var controls = manager?.ShipControl;
                if (controls.Exists())
                {
                    controls!.SetActive(true);
                }

                (PlayViews.Sound as IMusicMute)?.SetMusicMute(false, true);
            }
        }

        // Even a view that was already hidden ends the protection: the runner sets it while the results window opens.
        var ship = SceneJumpController.Current?.starshipController;
        if (ship.Exists())
        {
            ship!.SetIsUndying(false);
        }
    }
}
