namespace Kavo.Engine;

/// <summary>
/// A horizontal value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0..1 by default). While interactable,
/// a press or drag sets the value from the pointer's place across the slider's rectangle. Any change raises
/// <see cref="ValueChanged"/>; the drawing side shows <see cref="NormalizedValue"/> (for example as a fill image).
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IPointerDragHandler
{
    private float _value;

    public event Action<float>? ValueChanged;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MathUtil.Lerp(MinValue, MaxValue, MathUtil.Clamp01(value));
    }

    /// <summary>The image that shows the filled part; the slider sets its fill amount.</summary>
    public Image? Fill { get; set; }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        var v = Math.Clamp(value, lo, hi);
        if (v == _value)
        {
            return;
        }

        _value = v;
        if (Fill is not null)
        {
            Fill.FillAmount = NormalizedValue;
        }

        if (notify)
        {
            ValueChanged?.Invoke(v);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData data) => FollowPointer(data);

    void IPointerDragHandler.OnPointerDrag(PointerEventData data) => FollowPointer(data);

    private void FollowPointer(PointerEventData data)
    {
        if (!IsInteractable)
        {
            return;
        }

        var rect = UiLayout.ScreenRectOf(Transform);
        if (rect.Width > 0f)
        {
            NormalizedValue = (data.Position.X - rect.X) / rect.Width;
        }
    }
}
