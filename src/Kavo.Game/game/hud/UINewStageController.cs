using System.Globalization;
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The stage results window: its open animation pops it in over play and, as the stars are due, starts the star
/// sequence; then the coin reward, and after a finished location the location just opened; then Restart and
/// Continue appear. The reward can be doubled by a rewarded advert and is granted exactly once: at the double, or
/// when the window closes.
/// </summary>
public sealed class UINewStageController : UIView, IStageResultsView
{
    public const string OPEN_ANIMATION_TRIGGER_NAME = "Open";
    public const float POP_IN_DURATION = 0.35f;
    public const float STARS_START = 0.4f;
    public const float NEW_STAGE_SOUND_DELAY = 0.4f;
    public const float starAnimationInterval = 0.5f;
    public const int STAR_COUNT = 5;

    private Sequence? _sequence;
    private bool _closing;

    public StageResultsParts parts = null!;

    /// <summary>Plays "Open": the pop-in, with the event that starts <see cref="PlayStarsAnimation"/> when the stars are due.</summary>
    public Animator? animator;

    public bool notificationsRequest;

    public int starCount;

    public Vector2 starsPosition;

    public int LevelPackId;

    public LocationId CurLocationId;

    public LocationId newLocationId;

    public int reward;

    public bool isEnd;

    public bool showInterstitial;

    public bool IsOpen => IsShow();

    /// <summary>Shown by <see cref="OpenForLook"/>: nothing is owed and the buttons only close the window.</summary>
    public bool IsLookOnly { get; private set; }

    /// <summary>Whether Restart and Continue can be pressed (they appear once the stars are awarded).</summary>
    public bool ButtonsShown => parts.Buttons.ActiveSelf && parts.Buttons.GetComponent<FadingGroup>()!.Interactable;

    public void Open(int reward, int star, int levelPackId, LocationId locationIdCur, LocationId locationIdNew, bool end)
    {
        _sequence?.Kill();
        // A reward still owed from an earlier opening is paid, not overwritten.
        RewardUser();
        _closing = false;
        IsLookOnly = false;
        Show(true, -1);
        isEnd = end;
        starCount = star;
        CurLocationId = locationIdCur;
        newLocationId = locationIdNew;
        LevelPackId = levelPackId;
        this.reward = reward;
        showInterstitial = true;
        parts.RewardValue.Text = reward.ToString(CultureInfo.InvariantCulture);
        parts.Caption.Text = HudText.Get(HudText.Congratulations);
        parts.StageName.Text = HudText.StageName(locationIdCur, levelPackId);
        parts.DoubleReward.GameObject.SetActive(true);
        parts.Buttons.SetActive(false);
        parts.NewLevelBanner.GameObject.SetActive(false);
        parts.NewLevel.SetActive(false);
        parts.Caption.Alpha = 1f;
        parts.FxStars.SetActive(true);
        foreach (var s in parts.Stars)
        {
            s.SetActiveState(false);
        }

        if (animator is null || !animator.SetTrigger(OPEN_ANIMATION_TRIGGER_NAME))
        {
            // Without its animation the window still awards the stars when they are due.
            _sequence = Host.Tweens.Sequence().AppendInterval(STARS_START).AppendCallback(PlayStarsAnimation).SetLink(GameObject);
        }

        Host.Tweens.Sequence().AppendInterval(NEW_STAGE_SOUND_DELAY).AppendCallback(() => PlayViews.Sound?.PlaySoundFx(HudSounds.NewStage, false)).SetLink(GameObject);
    }

    /// <summary>
    /// The window as a finished pack shows it, for looking at it (<c>starlift --open results</c>): the same
    /// animation, stars and reward on show, but nothing is paid, no advert follows and its buttons lead nowhere.
    /// </summary>
    public void OpenForLook(int reward, int star, int levelPackId, LocationId locationId)
    {
        Open(reward, star, levelPackId, locationId, LocationId.None, false);
        this.reward = 0;
        showInterstitial = false;
        IsLookOnly = true;
    }

    /// <summary>The window's open animation: the content pops in (0.35 s) and at 0.4 s the star sequence starts.</summary>
    public static AnimatorController OpenAnimation()
    {
        var clip = new AnimationClip(OPEN_ANIMATION_TRIGGER_NAME, STARS_START)
            .Alpha(StageResultsBuilder.ContentPath, new Keyframe<float>(0f, 0f), new Keyframe<float>(0.2f, 1f))
            .Scale(
                StageResultsBuilder.ContentPath,
                new Keyframe<Vector2>(0f, Vector2.Zero),
                new Keyframe<Vector2>(0.2f, new Vector2(1.2f)),
                new Keyframe<Vector2>(POP_IN_DURATION, Vector2.One))
            .Event(STARS_START, nameof(PlayStarsAnimation));
        return new AnimatorController().Add(clip, OPEN_ANIMATION_TRIGGER_NAME);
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
            if (!IsLookOnly)
            {
                SceneJumpController.Current?.StarshipCentering();
            }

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
        parts.NewLevelIcon.SpriteId = UIManager.Instance?.locationListDescription?.GetLocationIcon(newLocationId) ?? HudSprites.LocationIcon(newLocationId);
        parts.FxStars.SetActive(false);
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
                PlayViews.Sound?.PlaySoundFx(HudSounds.NewLevel, false);
            })
            .Append(newLevel.ScaleTo(1.1f, 0.4f))
            .Append(newLevel.ScaleTo(1f, 0.2f))
            .AppendCallback(() =>
            {
                parts.Caption.Alpha = 0f;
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
        PlayViews.Sound?.PlaySoundFx(HudSounds.OpenWindow, false);
        _sequence = Host.Tweens.Sequence().Append(buttons.Transform.LocalMoveTo(goal, 0.3f)).SetLink(GameObject);
    }

    /// <summary>Offers a rewarded advert; a watched one doubles the reward and grants it at once.</summary>
    public void ButtonDoubleRewardClick()
    {
        if (_closing || !IsOpen)
        {
            return;
        }

        PlayViews.RewardedAdverts.ShowRewardedAdvert(
            earned =>
            {
                if (!earned || _closing || !IsOpen)
                {
                    return;
                }

                showInterstitial = false;
                reward *= 2;
                parts.DoubleReward.GameObject.SetActive(false);
                parts.RewardValue.Text = reward.ToString(CultureInfo.InvariantCulture);
                RewardUser();
            },
            true);
    }

    /// <summary>Plays the same pack again from its first level.</summary>
    public void ButtonRestartClick()
    {
        if (!BeginLeaving())
        {
            return;
        }

        if (IsLookOnly)
        {
            Close(true);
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

        if (IsLookOnly)
        {
            Close(true);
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
        var progress = GameData.Instance.GetLocationData(LocationId.GrandCanyon)?.GetLevelProgress();
        var remote = Kavo.Core.RemoteConfigController.Instance;
        if (!GameData.Instance.showRateApp && UIManager.Instance?.rateAppController is not null && progress >= remote.LevelRateApp)
        {
            // The rate window is offered instead of an interstitial.
            showInterstitial = false;
            (UIManager.Instance.rateAppController as UIRateAppController)?.Open(true);
        }

        if (progress >= remote.LevelNotificationsRequest)
        {
            notificationsRequest = true;
        }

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

        if (notificationsRequest)
        {
            notificationsRequest = false;
            Kavo.Core.MobileNotificationsController.Instance?.RequestAuthorization();
        }
        if (isEnd)
        {
            UIEndController.Instance?.Open();
        }
    }
}
