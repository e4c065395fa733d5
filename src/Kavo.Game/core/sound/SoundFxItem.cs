using Kavo.Engine;
using Kavo.Engine.Audio;

namespace Kavo.Core;

/// <summary>One pooled effect player: its audio player and the scene node it sits on (moved for placed effects).</summary>
public sealed class SoundFxItem
{
    public SoundFxItem(AudioPlayer audioSource, GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        ArgumentNullException.ThrowIfNull(gameObject);
        this.audioSource = audioSource;
        this.gameObject = gameObject;
    }

    public AudioPlayer audioSource { get; }

    public GameObject gameObject { get; }
}
