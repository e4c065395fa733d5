using Kavo.Engine.Audio;

namespace Kavo.Core;

/// <summary>One row of the effect table: an effect and the clip that sounds it.</summary>
public sealed class SoundFxData : IClipRow<ESoundFxType>
{
    public SoundFxData(ESoundFxType type, AudioClip? clip)
    {
        Type = type;
        Clip = clip;
    }

    public ESoundFxType Type { get; }

    public AudioClip? Clip { get; }

    ESoundFxType IClipRow<ESoundFxType>.Key => Type;
}
