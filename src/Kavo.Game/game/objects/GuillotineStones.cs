using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The stone chips that fly where the guillotine's halves meet; shown again for every strike.</summary>
public sealed class GuillotineStones : Component
{
    public void Show()
    {
        GameObject.SetActive(true);
        // The chips' animation starts over with every showing, as the halves meet again.
        if (GetComponent<Animator>() is { Controller.DefaultClip: { } clip } animator)
        {
            animator.Play(clip);
        }

        PlayViews.Sound?.PlaySoundFx(HazardSounds.HittingStone, false);
    }

    /// <summary>Hides the chips; their animation calls it when it ends.</summary>
    public void DestroyObject() => GameObject.SetActive(false);
}
