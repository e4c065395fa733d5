using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>A handle that stands on a slider's track where its value is, so the level reads at a glance.</summary>
public sealed class SliderKnob : Component
{
    public Slider? slider;

    public RectTransform? knob;

    protected override void OnUpdate()
    {
        if (slider is null || knob is null || slider.GetComponent<RectTransform>() is not { } track)
        {
            return;
        }

        var width = track.SizeDelta.X;
        knob.AnchoredPosition = new Vector2((slider.NormalizedValue - 0.5f) * width, 0f);
    }
}
