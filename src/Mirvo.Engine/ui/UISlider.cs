using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// A value between minValue and maxValue, left to right. Dragging sets it from the
/// pointer's place along the slider; Left and Right (or the d-pad and stick) step it
/// while it has the focus, Up and Down move the focus on.
/// </summary>
public sealed class UISlider : UISelectable
{
    private float _value;

    public float minValue;
    public float maxValue = 1f;
    /// <summary>Rounds the value to whole numbers; the keys then step by one.</summary>
    public bool wholeNumbers;
    /// <summary>What one key press adds; 0 means a tenth of the range (1 with whole numbers).</summary>
    public float stepSize;
    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Moved along to stand at the value.</summary>
    public RectTransform? handleRect;

    public event Action<float>? onValueChanged;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get
        {
            float range = maxValue - minValue;
            return range == 0f ? 0f : Math.Clamp((_value - minValue) / range, 0f, 1f);
        }
        set => Set(minValue + (maxValue - minValue) * value, true);
    }

    /// <summary>Sets the value without telling the listeners, as when a menu shows the saved settings.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) Raise(onValueChanged, v, "A slider change");
    }

    private float step => stepSize > 0f ? stepSize : wholeNumbers ? 1f : (maxValue - minValue) / 10f;

    protected internal override void PrepareLayout()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    protected internal override void OnPointerDown(Vector2 screenPoint) => SetFromPointer(screenPoint);

    protected internal override void OnDrag(Vector2 screenPoint) => SetFromPointer(screenPoint);

    private void SetFromPointer(Vector2 p)
    {
        if (!isInteractable || !(rect.width > 0f)) return;
        normalizedValue = Math.Clamp((p.X - rect.x) / rect.width, 0f, 1f);
    }

    protected internal override bool OnMove(Vector2 direction)
    {
        if (direction.X == 0f) return false;
        if (isInteractable) value = _value + MathF.Sign(direction.X) * step;
        return true;
    }
}
