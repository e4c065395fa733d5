using System.Globalization;
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The stage results window: it pops in over play, awards the stars one by one, shows the coin reward and, after a
/// finished location, presents the location just opened; then Restart and Continue appear. The reward is paid
/// exactly once, when the window closes.
/// </summary>
public sealed class UINewStageController : Component, IStageResultsView
{
    public const float POP_IN_DURATION = 0.35f;
    public const float STARS_START = 0.4f;
    public const float starAnimationInterval = 0.5f;
    public const int STAR_COUNT = 5;

    private Sequence? _sequence;
    private bool _closing;
    private GameObject? _hiddenControls;

    public StageResultsParts parts = null!;

    public int starCount;

    public Vector2 starsPosition;

    public int LevelPackId;

    public LocationId CurLocationId;

    public LocationId newLocationId;

    public int reward;

    public bool isEnd;

    public bool showInterstitial;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Whether Restart and Continue can be pressed (they appear once the stars are awarded).</summary>
    public bool ButtonsShown => parts.Buttons.ActiveSelf && parts.Buttons.GetComponent<FadingGroup>()!.Interactable;

    public void Open(int reward, int star, int levelPackId, LocationId locationIdCur, LocationId locationIdNew, bool end)
    {
        _sequence?.Kill();
        // A reward still owed from an earlier opening is paid, not overwritten.
        RewardUser();
        _closing = false;
        isEnd = end;
        starCount = star;
        CurLocationId = locationIdCur;
        newLocationId = locationIdNew;
        LevelPackId = levelPackId;
        this.reward = reward;
        showInterstitial = true;
        parts.RewardValue.Text = reward.ToString("N0", CultureInfo.InvariantCulture);
        parts.Caption.Text = HudText.Get(HudText.Congratulations);
        parts.Caption.GameObject.SetActive(true);
        parts.Buttons.SetActive(false);
        parts.NewLevel.SetActive(false);
        parts.NewLevelBanner.GameObject.SetActive(false);
        foreach (var s in parts.Stars)
        {
            s.SetActiveState(false);
        }

        Show();
        var content = parts.Content;
        content.Alpha = 0f;
        content.Transform.LocalScale = Vector2.Zero;
        _sequence = Host.Tweens.Sequence()
            .Append(content.FadeTo(1f, 0.2f))
            .Join(content.Transform.ScaleTo(1.2f, 0.2f))
            .Append(content.Transform.ScaleTo(1f, POP_IN_DURATION - 0.2f))
            .InsertCallback(STARS_START, () =>
            {
                HudSounds.Play(HudSounds.NewStage);
                PlayStarsAnimation();
            })
            .SetLink(GameObject);
    }

    /// <summary>Awards the stars: the first at once, then one every half second, lit when earned and jolted when not.</summary>
    public void PlayStarsAnimation()
    {
        starsPosition = parts.StarsGroup.LocalPosition;
        var sequence = Host.Tweens.Sequence().SetLink(GameObject);
        for (var i = 0; i < STAR_COUNT && i < parts.Stars.Count; i++)
        {
            var star = parts.Stars[i];
            var earned = i == 0 || starCount >= i + 1;
            sequence.InsertCallback(i * starAnimationInterval, earned ? star.PlayAnimationActivate : star.PlayAnimationExplosion);
        }

        sequence.InsertCallback(STAR_COUNT * starAnimationInterval, AfterStars);
        _sequence = sequence;
    }

    private void AfterStars()
    {
        if (newLocationId == LocationId.None)
        {
            SceneJumpController.Current?.StarshipCentering();
            ButtonsAppear();
        }
        else
        {
            PresentNewLocation();
        }
    }

    private void PresentNewLocation()
    {
        parts.NewLevelName.Text = HudText.Get(newLocationId.ToString());
        var stars = parts.StarsGroup;
        var newLevel = parts.NewLevel.Transform;
        var banner = parts.NewLevelBanner;
        _sequence = Host.Tweens.Sequence()
            .Append(stars.ScaleTo(0.5f, 0.3f))
            .Join(stars.LocalMoveTo(parts.StarsTarget, 0.3f))
            .AppendCallback(() =>
            {
                parts.NewLevel.SetActive(true);
                newLevel.LocalScale = new Vector2(0.5f);
                HudSounds.Play(HudSounds.NewLevel);
            })
            .Append(newLevel.ScaleTo(1.1f, 0.4f))
            .Append(newLevel.ScaleTo(1f, 0.2f))
            .AppendCallback(() =>
            {
                parts.Caption.GameObject.SetActive(false);
                banner.GameObject.SetActive(true);
                banner.Transform.LocalScale = Vector2.One;
            })
            .Append(banner.Transform.ScaleTo(1.15f, 0.3f))
            .Append(banner.Transform.ScaleTo(1f, 0.2f))
            .AppendCallback(ButtonsAppear)
            .SetLink(GameObject);
    }

    /// <summary>The buttons slide up from two of their heights below their place.</summary>
    private void ButtonsAppear()
    {
        var buttons = parts.Buttons;
        var goal = buttons.Transform.LocalPosition;
        var height = buttons.GetComponent<RectTransform>()!.SizeDelta.Y * buttons.Transform.LocalScale.Y;
        buttons.Transform.LocalPosition = new Vector2(0f, goal.Y - 2f * height);
        buttons.SetActive(true);
        buttons.GetComponent<FadingGroup>()!.Interactable = true;
        HudSounds.Play(HudSounds.OpenWindow);
        _sequence = Host.Tweens.Sequence().Append(buttons.Transform.LocalMoveTo(goal, 0.3f)).SetLink(GameObject);
    }

    /// <summary>Plays the same pack again from its first level.</summary>
    public void ButtonRestartClick()
    {
        if (!BeginLeaving())
        {
            return;
        }

        var manager = GameManager.Instance;
        var location = GameData.Instance.GetLocationData(CurLocationId);
        var pack = location?.GetLevelPackData(LevelPackId);
        if (manager is not null && location is not null && pack is not null)
        {
            manager.SetCurrentLocationData(location);
            manager.SetCurrentLevelPackData(pack);
        }

        SceneJumpController.Current?.RestartLevelPack(LevelPackId, true);
        Close(true);
    }

    /// <summary>Goes on: to the location just opened, or on up into the next pack.</summary>
    public void ButtonContinueClick()
    {
        if (!BeginLeaving())
        {
            return;
        }

        if (newLocationId != LocationId.None)
        {
            var next = newLocationId;
            newLocationId = LocationId.None;
            Close(false);
            StageContinuation.Continue(next);
            return;
        }

        StageContinuation.Continue(LocationId.None);
        Close(true);
    }

    private bool BeginLeaving()
    {
        if (_closing || !IsOpen)
        {
            return false;
        }

        parts.Buttons.GetComponent<FadingGroup>()!.Interactable = false;
        return true;
    }

    public void Close(bool animation)
    {
        _closing = true;
        _sequence?.Kill();
        RewardUser();
        if (!animation)
        {
            Finish();
            return;
        }

        var content = parts.Content;
        _sequence = Host.Tweens.Sequence()
            .Append(content.Transform.ScaleTo(1.2f, 0.15f))
            .Append(content.Transform.ScaleTo(0f, 0.2f))
            .Join(content.FadeTo(0f, 0.2f))
            .OnComplete(Finish)
            .SetLink(GameObject);
    }

    /// <summary>Pays what is still owed, straight into the banked coins.</summary>
    public void RewardUser()
    {
        if (reward > 0)
        {
            GameData.Instance.AddCoin(reward, true);
            reward = 0;
        }
    }

    private void Finish()
    {
        foreach (var s in parts.Stars)
        {
            s.SetAlphaStar(0f);
        }

        parts.Content.Alpha = 1f;
        parts.Content.Transform.LocalScale = Vector2.One;
        parts.StarsGroup.LocalPosition = starsPosition;
        parts.StarsGroup.LocalScale = Vector2.One;
        Hide();
        if (showInterstitial && GameManager.Instance?.AllowShowingInterstitialAd() == true)
        {
            PlayViews.Interstitials?.RunInterstitialAdvert(false);
        }

        if (isEnd)
        {
            UIEndController.Instance?.Open();
        }
    }

    private void Show()
    {
        if (IsOpen)
        {
            return;
        }

        // The pedals give way while a window is over play.
        var controls = Host.FindObjectsOfType<PedalKeyboard>(true).FirstOrDefault()?.GameObject;
        if (controls.Exists() && controls!.ActiveSelf)
        {
            controls.SetActive(false);
            _hiddenControls = controls;
        }

        GameObject.SetActive(true);
        HudSounds.Play(HudSounds.OpenWindow);
    }

    private void Hide()
    {
        GameObject.SetActive(false);
        if (_hiddenControls.Exists())
        {
            _hiddenControls!.SetActive(true);
        }

        _hiddenControls = null;
        // Closing a window ends the ship's protection that the finished stage gave it.
        var ship = SceneJumpController.Current?.starshipController;
        if (ship.Exists())
        {
            ship!.IsUndying = false;
        }
    }
}
