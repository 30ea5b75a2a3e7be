using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// A one-line text entry. A press on it focuses it (a press elsewhere ends the edit); typed text
/// and backspace from the input system change <see cref="Text"/>; Enter or losing focus ends the
/// edit with <see cref="OnEndEdit"/>. Its text shows through <see cref="TextComponent"/> (a child
/// label made on first need when none is given), <see cref="Placeholder"/> shows while it is empty,
/// and a thin caret is drawn after the text while focused.
/// </summary>
public sealed class InputField : Behaviour
{
    private string _text = "";
    private int _characterLimit;
    private Label? _textComponent;
    [NotCloned] private UIEvent<string> _onValueChanged = new();
    [NotCloned] private UIEvent<string> _onEndEdit = new();
    private bool _ownsTextComponent;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters the field keeps (0: no limit). Longer text is cut.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            if (value < 0) { Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"InputField '{Name}': character limit {value} is negative; no limit used")); value = 0; }
            _characterLimit = value;
            if (value > 0 && _text.Length > value) SetText(_text, notify: true);
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>The label that shows the text. Giving one removes the label the field made itself.</summary>
    public Label? TextComponent
    {
        get => _textComponent is not null && EngineObject.IsAlive(_textComponent) ? _textComponent : null;
        set
        {
            if (_ownsTextComponent && _textComponent is not null && !ReferenceEquals(value, _textComponent) && EngineObject.IsAlive(_textComponent))
                EngineObject.Destroy(_textComponent.GameObject);
            _ownsTextComponent = false;
            _textComponent = value;
            Refresh();
        }
    }

    /// <summary>A label shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    public Color CaretColor { get; set; } = Color.Black;
    public float CaretWidth { get; set; } = 3f;

    /// <summary>Called with the new text after every change.</summary>
    public UIEvent<string> OnValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new UIEvent<string>(); }
    /// <summary>Called with the text when editing ends (Enter or focus lost).</summary>
    public UIEvent<string> OnEndEdit { get => _onEndEdit; set => _onEndEdit = value ?? new UIEvent<string>(); }

    public bool IsFocused => !IsDestroyed && ReferenceEquals(GameObject.Scene.Input.FocusedField, this);

    /// <summary>Whether it can take focus now: enabled, active, interactable, not in a locked group.</summary>
    public bool CanFocus => IsActiveAndEnabled && Interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void OnAttached() => UIRect.Ensure(GameObject);

    protected internal override void OnCloned(Component template, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        if (template is not InputField f) return;
        _onValueChanged = f._onValueChanged.Copy();
        _onEndEdit = f._onEndEdit.Copy();
    }

    protected override void Awake()
    {
        EnsureTextComponent();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (IsFocused) GameObject.Scene.Input.SetFocus(null);
    }

    /// <summary>Sets the text without calling <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field, ending the edit of any other one.</summary>
    public void ActivateInputField()
    {
        if (!CanFocus) { Log.Warning($"InputField '{Name}' cannot take focus now"); return; }
        GameObject.Scene.Input.SetFocus(this);
    }

    /// <summary>Ends editing (calls <see cref="OnEndEdit"/> when it was focused).</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) GameObject.Scene.Input.SetFocus(null);
    }

    internal void Type(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        var sb = new System.Text.StringBuilder(_text.Length + typed.Length);
        sb.Append(_text);
        foreach (var ch in typed)
            if (!char.IsControl(ch)) sb.Append(ch);
        SetText(sb.ToString(), notify: true);
    }

    internal void DeleteBack()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        SetText(_text[..^cut], notify: true);
    }

    internal void EndEdit() => _onEndEdit.Invoke(_text);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            int n = _characterLimit;
            if (char.IsHighSurrogate(value[n - 1])) n--; // never split a character in two
            value = value[..n];
        }
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) _onValueChanged.Invoke(_text);
    }

    private void EnsureTextComponent()
    {
        if (TextComponent is not null || IsDestroyed) return;
        var rect = UIRect.Ensure(GameObject);
        var go = new GameObject("Text", Transform);
        go.Transform.LocalPosition = new Vector3(rect.LocalCenter, 0);
        var label = go.AddComponent<Label>();
        label.Align = TextAlign.MiddleLeft;
        label.Wrap = false;
        label.Color = Color.Black;
        label.FontSize = MathF.Max(8, MathF.Min(32, rect.Height * 0.6f));
        go.GetComponent<UIRect>()!.Size = new Vector2(MathF.Max(0, rect.Width - 20), rect.Height);
        _textComponent = label;
        _ownsTextComponent = true;
    }

    private void Refresh()
    {
        if (TextComponent is { } label) label.Text = _text;
        if (Placeholder is { } p && EngineObject.IsAlive(p)) p.Enabled = _text.Length == 0;
    }

    /// <summary>Where the caret shows, in the local space of <paramref name="space"/>: x, bottom, height.</summary>
    internal bool TryGetCaret(out Transform space, out Vector2 bottom, out float height)
    {
        var label = TextComponent;
        space = label?.Transform ?? Transform;
        var rect = space.GameObject.GetComponent<UIRect>();
        bottom = default;
        height = 0;
        if (rect is null) return false;
        float fontSize = label?.FontSize ?? 32;
        var align = label?.Align ?? TextAlign.MiddleLeft;
        var min = rect.LocalMin;
        var max = rect.LocalMax;
        // The host lays the text out; the engine estimates its width at half the font size a character.
        float width = MathF.Min(_text.Length * fontSize * 0.5f, max.X - min.X);
        float x = ((int)align % 3) switch
        {
            0 => min.X + width,
            1 => (min.X + max.X) / 2f + width / 2f,
            _ => max.X,
        };
        height = MathF.Min(fontSize * 1.2f, max.Y - min.Y);
        float y = ((int)align / 3) switch
        {
            0 => max.Y - height,
            1 => (min.Y + max.Y - height) / 2f,
            _ => min.Y,
        };
        bottom = new Vector2(MathF.Min(x, max.X), y);
        return true;
    }
}
