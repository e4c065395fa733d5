/*
 * Shows a sparkle picture that is built hidden and stays hidden until Play. Play resets scale and
 * alpha, then starts one of two animations chosen by loop. The burst calls Stop itself when it
 * completes, while the glow runs on until Stop is called.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>A sparkle drawn on the interface layer: a burst that swells and fades once, or a glow that breathes until stopped.</summary>
public sealed class UiSparkle : Component
{
    public const float BURST_DURATION = 0.4f;
    public const float BREATH_DURATION = 0.8f;

    public Image? image;

    public bool loop;

    public static UiSparkle Build(Transform parent, string name, Vector2 size, Color color, bool loop)
    {
        var picture = HudWidgets.Picture(parent, name, HudSprites.Sparkle, HudWidgets.Center, Vector2.Zero, size);
        picture.Color = color;
        var sparkle = picture.GameObject.AddComponent<UiSparkle>();
        sparkle.image = picture;
        sparkle.loop = loop;
        picture.GameObject.SetActive(false);
        return sparkle;
    }

    public void Play()
    {
        var picture = image!;
        // Scale is tweened on the transform and alpha on the picture, so both are killed;
        // otherwise a leftover fade could keep dimming a replay.
        Host.Tweens.Kill(picture.Transform);
        Host.Tweens.Kill(picture);
        GameObject.SetActive(true);
        picture.Transform.LocalScale = new Vector2(0.3f);
        picture.Alpha = 1f;
        if (loop)
        {
            // The -1 repeats without end, and Yoyo reverses each pass: 0.3 up to 1.1 in 0.8 s,
            // then back down in 0.8 s.
            picture.Transform.ScaleTo(1.1f, BREATH_DURATION).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
            return;
        }

        Host.Tweens.Sequence()
            .Append(picture.Transform.ScaleTo(1.5f, BURST_DURATION))
            .Join(picture.FadeTo(0f, BURST_DURATION))
            .OnComplete(Stop)
            .SetLink(GameObject);
    }

    public void Stop()
    {
        if (image is not null)
        {
            Host.Tweens.Kill(image.Transform);
            Host.Tweens.Kill(image);
        }

        GameObject.SetActive(false);
    }
}
