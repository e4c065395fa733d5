/*
 * Turns an effect name into a clip through a table of recipes and plays it on an AudioPlayer
 * attached to the same game object. Build adds the component; OnCreate makes the player and
 * registers the instance as PlayViews.Sound, and OnDestroyed withdraws it. Until OnCreate has run
 * there is no player, and PlaySoundFx returns without a sound.
 */
using Kavo.Engine;
using Kavo.Engine.Audio;

namespace Kavo.Game;

/// <summary>
/// Plays play's named sound effects as short synthesised clips, so the game is not silent before the sound
/// controller with its recorded effects exists. It honours the player's sound switch; names it does not know
/// are ignored.
/// </summary>
public sealed class SynthSoundFx : Component, ISoundFxPlayer
{
    /// <summary>
    /// Holds functions rather than clips, so nothing is synthesised until a name is first played.
    /// Names match by ordinal comparison, so a difference in case makes a name unknown.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = new(StringComparer.Ordinal)
    {
        [PlaySounds.EngineFlame] = () => Synth.Thrust(),
        [PlaySounds.StarshipCrash] = () => Synth.Explosion(),
        [PlaySounds.StarshipBoost] = () => Synth.Blip(660, PlaySounds.StarshipBoost),
        [PlaySounds.LevelGates] = () => Synth.Blip(330, PlaySounds.LevelGates),
        [HudSounds.OpenWindow] = () => Synth.Blip(520, HudSounds.OpenWindow),
        [HudSounds.TapButton] = () => Synth.Blip(990, HudSounds.TapButton),
        [HudSounds.NewStage] = () => Synth.Coin(HudSounds.NewStage),
        [HudSounds.NewLevel] = () => Synth.Coin(HudSounds.NewLevel),
        [HudSounds.StarActivate] = () => Synth.Blip(1320, HudSounds.StarActivate),
        [HudSounds.StarExplosion] = () => Synth.Explosion(5, HudSounds.StarExplosion),
    };

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private AudioPlayer? _player;

    public static SynthSoundFx Build(EngineHost host) => new GameObject(host, "SoundFx").AddComponent<SynthSoundFx>();

    public AudioPlayer? Player => _player;

    public void PlaySoundFx(string soundFxType, bool sound3d)
    {
        if (_player is null || !GameData.Instance.settingsSound || !Recipes.TryGetValue(soundFxType, out var recipe))
        {
            return;
        }

        // Each name is synthesised once per instance; later plays reuse the stored clip.
        if (!_clips.TryGetValue(soundFxType, out var clip))
        {
            clip = recipe();
            _clips[soundFxType] = clip;
        }

        _player.PlayOneShot(clip);
    }

    protected override void OnCreate()
    {
        _player = GameObject.AddComponent<AudioPlayer>();
        PlayViews.Sound = this;
    }

    protected override void OnDestroyed()
    {
        // Another instance may have registered since, so the slot is cleared only while it still
        // holds this one.
        if (ReferenceEquals(PlayViews.Sound, this))
        {
            PlayViews.Sound = null;
        }
    }
}
