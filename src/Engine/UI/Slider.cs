/*
 * Turns drags, left/right steps and assignments into one stored value. They all pass through Set,
 * which limits the value, updates the fill, then runs the listed calls and lastly the event. Start
 * draws the fill for the value the slider begins with.
 */
namespace Engine;

/// <summary>A horizontal slider between <see cref="minValue"/> and <see cref="maxValue"/>; its fill shows the value.</summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [SerializeField] private float value;
    /// <summary>The element that stretches with the value (a filled image or a rect whose anchorMax.x follows).</summary>
    public RectTransform? fillRect;
    public List<ButtonCall> onValueChanged = new();

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws if its lower limit exceeds the upper, so the limits are ordered first.
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value ends here, so a handler that writes the same value back does not
        // loop.
        if (v == value) return;
        value = v;
        UpdateFill();
        if (!notify || GameObject.Engine is null) return;
        foreach (var call in onValueChanged.ToArray())
        {
            var c = call;
            // A call with no argument of its own receives the new value, through a copy that
            // leaves the configured call untouched.
            if (c.argument == CallArgument.None) c = new ButtonCall { target = call.target, component = call.component, method = call.method, argument = CallArgument.Float, floatArgument = v };
            UiSystem.Run(Engine, c, this);
        }
        ValueChanged?.Invoke(v);
    }

    private void UpdateFill()
    {
        if (fillRect is null) return;
        fillRect.anchorMax = new System.Numerics.Vector2(NormalizedValue, fillRect.anchorMax.Y);
    }

    protected internal override void Start() => UpdateFill();

    internal override void Submit() { }

    internal override bool Move(int direction)
    {
        // A range of 0 to 1 moves by 0.1 per press.
        float step = wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        Value = value + direction * step;
        // True even at a limit, which keeps left/right from moving the focus away.
        return true;
    }

    internal override void PointerDrag(float normalizedX) => Value = minValue + Math.Clamp(normalizedX, 0f, 1f) * (maxValue - minValue);
}
