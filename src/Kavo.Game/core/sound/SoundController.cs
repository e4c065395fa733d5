using System.Numerics;
using Kavo.Engine;
using Kavo.Engine.Audio;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// Plays the location music and every sound effect of the game, from two pools of effect players (plain and
/// placed). Honours the player's music and sound settings, keeps the music muted while a window is open and
/// mutes everything while an advert plays. Play's named requests (<see cref="ISoundFxPlayer"/>) land here too.
/// </summary>
public sealed class SoundController : Component, ISoundFxPlayer, IMusicMute, ISoundMute, IMusicStart, IMusicPreview
{
    public const int initPoolCount = 5;
    public const float volumeMusic = 0.7f;
    public const float volumeSound = 1f;
    public const float fadeDuration = 2f;

    public AudioPlayer? musicAudioSource;

    /// <summary>
    /// The second music player: a new location's music starts on it while the last one fades out on the other,
    /// and the two swap roles, so <see cref="musicAudioSource"/> is always the music now playing.
    /// </summary>
    public AudioPlayer? musicCrossfadeSource;

    /// <summary>Model of the plain effect players; inactive, so it never plays itself.</summary>
    public GameObject? soundFxTemplate;

    /// <summary>Model of the placed effect players.</summary>
    public GameObject? sound3DFxTemplate;

    /// <summary>The clip tables; while none is there (the clips are still being rendered) nothing sounds.</summary>
    public SoundSettings? soundSettings;

    public readonly List<SoundFxItem> soundFxPool = new();
    public readonly List<SoundFxItem> sound3DFxPool = new();

    private GameSoundBank? _bank;
    private SoundLevels? _levels;
    private Tween? _fadeIn;
    private Tween? _fadeOut;

    private bool FadingOut => _fadeOut is { IsActive: true };

    // Asked for before the clips were ready; played once they are.
    private (LocationId Location, bool Fade, bool Loop)? _pendingMusic;

    // The fade under way on each music player, so a crossfade can take over a player that is still fading in.
    private readonly Dictionary<AudioPlayer, Tween> _fades = new();

    public event Action<bool>? OnSetMusicMute;

    public event Action<bool>? OnSetSoundMute;

    /// <summary>Fired with the effects' new volume when the player's effects level changes.</summary>
    public event Action<float>? OnSetSoundVolume;

    public static SoundController? Instance => CoreUtils.LookupSingleton<SoundController>();

    /// <summary>The music's full volume: its base volume at the player's music level.</summary>
    public float VolumeMusic => volumeMusic * Levels.MusicGain;

    /// <summary>An effect's volume: the base volume at the player's effects level.</summary>
    public float VolumeSound => volumeSound * Levels.EffectsGain;

    private SoundLevels Levels => _levels ??= SoundLevels.For(Host);

    /// <summary>
    /// Makes the controller on its own object under <paramref name="parent"/>: the music player and the two
    /// (inactive) effect player templates. The pools fill before its first frame.
    /// </summary>
    public static SoundController Build(EngineHost host, Transform? parent = null)
    {
        var root = new GameObject(host, nameof(SoundController), parent);
        var music = new GameObject(host, "Music", root.Transform).AddComponent<AudioPlayer>();
        var crossfade = new GameObject(host, "MusicCrossfade", root.Transform).AddComponent<AudioPlayer>();
        var controller = root.AddComponent<SoundController>();
        controller.musicAudioSource = music;
        controller.musicCrossfadeSource = crossfade;
        controller.soundFxTemplate = Template(host, root, "SoundFx");
        controller.sound3DFxTemplate = Template(host, root, "Sound3DFx");
        return controller;
    }

    /// <summary>Plays one effect; returns the player used, or nothing (no effect, sounds off, no clips yet).</summary>
    public SoundFxItem? PlaySoundFx(ESoundFxType type, bool sound3d) => PlaySoundFx(type, sound3d, pan: 0f);

    /// <summary>
    /// Plays a placed effect at a world position, heard from where that position is on screen (a bird on the left
    /// is heard on the left: <see cref="PanLaw.FromViewport"/>).
    /// </summary>
    public void PlaySoundFxInPosition(ESoundFxType type, Vector2 position)
    {
        var camera = Host.Rendering.MainCamera;
        var pan = camera is null ? 0f : PanLaw.FromViewport(camera.WorldToViewportPoint(position).X);
        if (PlaySoundFx(type, true, pan) is { } item)
        {
            item.gameObject.Transform.Position = position;
        }
    }

    private SoundFxItem? PlaySoundFx(ESoundFxType type, bool sound3d, float pan)
    {
        if (type == ESoundFxType.None || !GameData.Instance.settingsSound || TakeSettings() is not { } settings)
        {
            return null;
        }

        var item = FreePlayer(sound3d ? sound3DFxPool : soundFxPool, sound3d ? sound3DFxTemplate : soundFxTemplate);
        if (item is null)
        {
            return null;
        }

        var clip = settings.GetSoundFxClipByType(type);
        item.audioSource.Volume = VolumeSound;
        item.audioSource.Pan = pan;
        item.audioSource.PlayOneShot(clip);
        return item;
    }

    /// <summary>
    /// Starts the location's music, fading in from silence over <see cref="fadeDuration"/> when asked; with a fade,
    /// another location's music playing now fades out over the same time meanwhile (a crossfade).
    /// </summary>
    public void PlayLocationMusic(LocationId locationId, bool fade, bool loop)
    {
        if (musicAudioSource is not { } music)
        {
            return;
        }

        if (TakeSettings() is not { } settings)
        {
            _pendingMusic = (locationId, fade, loop);
            return;
        }

        _pendingMusic = null;
        var clip = settings.GetLocationClipByLocationId(locationId);
        if (fade && clip is not null && music.IsPlaying && music.Clip is { } playing && !ReferenceEquals(playing, clip) && musicCrossfadeSource is { } next)
        {
            music = Crossfade(music, next);
        }

        music.Clip = clip;

        // A player who switched the music off hears none, even before any window or toggle mutes it.
        if (!GameData.Instance.settingsMusic)
        {
            music.Mute = true;
        }

        if (fade)
        {
            FadeInMusic();
        }
        else
        {
            music.Volume = VolumeMusic;
        }

        music.Loop = loop;
        music.Play();
    }

    /// <summary>Stops the music, at once or after fading out over <see cref="fadeDuration"/>.</summary>
    public void StopMusic(bool fade)
    {
        _pendingMusic = null;
        if (musicAudioSource is not { } music)
        {
            return;
        }

        if (!fade)
        {
            ClearMusic(music);
            if (musicCrossfadeSource is { } fading)
            {
                ClearMusic(fading);
            }

            return;
        }

        StopFadeIn();
        music.Volume = VolumeMusic;
        _fadeOut = FadeMusic(0f).OnComplete(() => ClearMusic(music));
    }

    /// <summary>
    /// Mutes or unmutes the music. An unmute is refused, silently, while the music setting is off or a window is open.
    /// </summary>
    public void SetMusicMute(bool mute, bool fade)
    {
        if (!mute && (!GameData.Instance.settingsMusic || PlayViews.WindowsOpen > 0))
        {
            return;
        }

        if (musicCrossfadeSource is { } fading && fading.IsPlaying)
        {
            fading.Mute = mute;
        }

        if (musicAudioSource is { } music)
        {
            music.Mute = mute;
            if (!mute && fade)
            {
                FadeInMusic();
            }
        }

        OnSetMusicMute?.Invoke(mute);
    }

    /// <summary>Mutes or unmutes every pooled effect player; an unmute is refused while the sound setting is off.</summary>
    public void SetSoundMute(bool mute)
    {
        if (!mute && !GameData.Instance.settingsSound)
        {
            return;
        }

        ForEachEffectPlayer(player => player.Mute = mute);

        OnSetSoundMute?.Invoke(mute);
    }

    /// <summary>Lets the music play under the settings page at its level, while the music setting is on.</summary>
    public void PreviewMusic()
    {
        if (!GameData.Instance.settingsMusic || musicAudioSource is not { Clip: not null } music || FadingOut)
        {
            return;
        }

        StopFadeIn();
        music.Mute = false;
        music.Volume = VolumeMusic;
    }

    /// <summary>Mutes everything while an advert plays; afterwards the music comes back only where it may, without a fade.</summary>
    public void AdvertMute(bool mute)
    {
        SetMusicMute(mute, false);
        SetSoundMute(mute);
    }

    /// <summary>Play's named requests: the name of an <see cref="ESoundFxType"/> value.</summary>
    void ISoundFxPlayer.PlaySoundFx(string soundFxType, bool sound3d)
    {
        if (Enum.TryParse<ESoundFxType>(soundFxType, ignoreCase: false, out var type) && Enum.IsDefined(type))
        {
            PlaySoundFx(type, sound3d);
            return;
        }

        Log.Error($"Sound effect '{soundFxType}' is not one of the game's effects, so nothing plays; name an ESoundFxType value.");
    }

    protected override void OnCreate()
    {
        if (!CoreUtils.ClaimSingleton(this))
        {
            return;
        }

        PlayViews.Sound = this;
        PlayViews.MusicStart = this;
    }

    protected override void OnStart()
    {
        Levels.Changed += ApplyLevels;
        FillPool(soundFxPool, soundFxTemplate);
        FillPool(sound3DFxPool, sound3DFxTemplate);
    }

    protected override void OnUpdate()
    {
        // Taken as soon as they are ready, so the music is prepared for the device before anyone asks for it.
        if (TakeSettings() is not null && _pendingMusic is { } pending)
        {
            PlayLocationMusic(pending.Location, pending.Fade, pending.Loop);
        }
    }

    protected override void OnDestroyed()
    {
        if (_levels is not null)
        {
            _levels.Changed -= ApplyLevels;
        }

        CoreUtils.ReleaseSingleton(this);
        if (ReferenceEquals(PlayViews.Sound, this))
        {
            PlayViews.Sound = null;
        }

        if (ReferenceEquals(PlayViews.MusicStart, this))
        {
            PlayViews.MusicStart = null;
        }
    }

    private static GameObject Template(EngineHost host, GameObject root, string name)
    {
        var template = new GameObject(host, name, root.Transform);
        template.AddComponent<AudioPlayer>();
        template.SetActive(false);
        return template;
    }

    /// <summary>The clip tables, taken from the game's rendered sound bank once it is ready.</summary>
    private SoundSettings? TakeSettings()
    {
        if (soundSettings is null && (_bank ??= GameSoundBank.For(Host)).Ready is { } ready)
        {
            soundSettings = ready;
            PrepareMusic(ready);
        }

        return soundSettings;
    }

    /// <summary>Has the output convert the long music loops on a worker, so the frame that starts one does not.</summary>
    private void PrepareMusic(SoundSettings settings)
    {
        var backend = Host.Audio.Backend;
        var clips = settings.locationMusic.Select(m => m.Clip).OfType<AudioClip>().ToList();
        Task.Run(() =>
        {
            foreach (var clip in clips)
            {
                backend.Prepare(clip);
            }
        });
    }

    private void FillPool(List<SoundFxItem> pool, GameObject? template)
    {
        if (template is null)
        {
            return;
        }

        for (var i = 0; i < initPoolCount; i++)
        {
            pool.Add(CopyOf(template));
        }
    }

    /// <summary>The first idle player of the pool; a new one when all are busy, copied from the pool's first.</summary>
    private SoundFxItem? FreePlayer(List<SoundFxItem> pool, GameObject? template)
    {
        foreach (var item in pool)
        {
            if (!item.audioSource.IsPlaying)
            {
                return item;
            }
        }

        var model = pool.Count > 0 ? pool[0].gameObject : template;
        if (model is null)
        {
            return null;
        }

        var added = CopyOf(model);
        pool.Add(added);
        return added;
    }

    /// <summary>A new active player beside <paramref name="model"/> (same parent), with its volume, loop and mute.</summary>
    private SoundFxItem CopyOf(GameObject model)
    {
        var copy = new GameObject(Host, model.Name, model.Transform.Parent);
        var player = copy.AddComponent<AudioPlayer>();
        if (model.GetComponent<AudioPlayer>() is { } source)
        {
            player.CopySettingsFrom(source);
        }

        return new SoundFxItem(player, copy);
    }

    /// <summary>
    /// A level moved on the settings page: the music takes its new volume at once (a fade in under way ends there),
    /// and so do effects already sounding, so the change is heard while the page is open.
    /// </summary>
    private void ApplyLevels()
    {
        if (musicAudioSource is { } music && music.Clip is not null && !FadingOut)
        {
            StopFadeIn();
            music.Volume = VolumeMusic;
        }

        var volume = VolumeSound;
        ForEachEffectPlayer(player => player.Volume = volume);

        OnSetSoundVolume?.Invoke(volume);
    }

    private void ForEachEffectPlayer(Action<AudioPlayer> change)
    {
        foreach (var item in soundFxPool)
        {
            change(item.audioSource);
        }

        foreach (var item in sound3DFxPool)
        {
            change(item.audioSource);
        }
    }

    private void FadeInMusic()
    {
        StopFadeIn();
        musicAudioSource!.Volume = 0f;
        _fadeIn = FadeMusic(VolumeMusic);
    }

    private void StopFadeIn()
    {
        _fadeIn?.Kill();
        _fadeIn = null;
    }

    private Tween FadeMusic(float to) => Fade(musicAudioSource!, to);

    private Tween Fade(AudioPlayer player, float to)
    {
        var tween = Host.Tweens.To(() => player.Volume, v => player.Volume = v, to, fadeDuration, GameObject);
        _fades[player] = tween;
        return tween;
    }

    /// <summary>
    /// Hands the music over to <paramref name="next"/>, which becomes <see cref="musicAudioSource"/>, and fades
    /// <paramref name="current"/> out from where it is; a fade still under way on either player gives way.
    /// </summary>
    private AudioPlayer Crossfade(AudioPlayer current, AudioPlayer next)
    {
        foreach (var player in (ReadOnlySpan<AudioPlayer>)[current, next])
        {
            if (_fades.Remove(player, out var running) && running.IsActive)
            {
                running.Kill();
            }
        }

        ClearMusic(next);
        next.Mute = current.Mute;
        musicAudioSource = next;
        musicCrossfadeSource = current;
        Fade(current, 0f).OnComplete(() =>
        {
            // Only if it was not taken back for music of its own in the meantime.
            if (!ReferenceEquals(musicAudioSource, current))
            {
                ClearMusic(current);
            }
        });
        return next;
    }

    private static void ClearMusic(AudioPlayer music)
    {
        music.Stop();
        music.Clip = null;
        music.Loop = false;
    }
}
