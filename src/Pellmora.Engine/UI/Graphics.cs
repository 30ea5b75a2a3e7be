namespace Pellmora.Engine;

/// <summary>A UI image: a sprite (or a plain quad of its colour when it has none) filling its rectangle.</summary>
public sealed class Image : Behaviour, IHasColor, IFillable
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>How the image is partly shown; None shows all of it.</summary>
    public FillMethod Fill { get; set; } = FillMethod.None;
    /// <summary>The part shown (0..1) when <see cref="Fill"/> is not None.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }
    /// <summary>Where the fill starts (see <see cref="DrawItem.FillOrigin"/>).</summary>
    public int FillOrigin { get; set; }
    /// <summary>Shrinks the drawn quad inside the rectangle to keep the sprite's proportions.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Whether a pointer press can land on this image.</summary>
    public bool RaycastTarget { get; set; } = true;

    protected internal override void OnAttached() => UIRect.Ensure(GameObject);

    /// <summary>Sizes the rectangle to the sprite's own size in canvas pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            Log.Warning($"Image '{Name}': SetNativeSize needs a sprite");
            return;
        }
        var scale = 100f / Sprite.PixelsPerUnit;
        UIRect.Ensure(GameObject).Size = new System.Numerics.Vector2(Sprite.Width * scale, Sprite.Height * scale);
    }
}

/// <summary>
/// UI text drawn inside its rectangle. <see cref="Text"/> may hold colour tags
/// (&lt;color=#rrggbb&gt;...&lt;/color&gt; or &lt;color=red&gt;...&lt;/color&gt;).
/// </summary>
public sealed class Label : Behaviour, IHasColor
{
    private string _text = "";
    private float _fontSize = 32;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            if (value.Contains('<')) RichText.Validate(value, Name);
        }
    }

    /// <summary>Font size in canvas pixels at scale 1.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) { Log.Warning($"Label '{Name}': font size {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not usable"); return; }
            _fontSize = value;
        }
    }

    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Whether long text wraps onto more lines inside the rectangle.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Whether a pointer press can land on this text.</summary>
    public bool RaycastTarget { get; set; }

    protected internal override void OnAttached() => UIRect.Ensure(GameObject);
}
