using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// A choice among <see cref="Options"/>. Its caption label shows the chosen option. A tap opens a
/// list of option rows, built as child objects on a canvas of their own drawn over everything; a tap
/// on a row chooses it and closes the list, a press anywhere else just closes it.
/// </summary>
public sealed class Dropdown : Behaviour, IPressTarget
{
    /// <summary>Sorting order of the open list's canvas, above the game's own canvases.</summary>
    public const int ListSortingOrder = 30000;

    private List<string> _options = new();
    private int _value;
    private Label? _caption;
    private bool _ownsCaption;
    [NotCloned] private UIEvent<int> _onValueChanged = new();
    [NotCloned] private GameObject? _list;

    /// <summary>The option texts. Change the list in place and call <see cref="RefreshShownValue"/>, or assign a new one.</summary>
    public List<string> Options
    {
        get => _options;
        set
        {
            _options = value ?? new List<string>();
            RefreshShownValue();
        }
    }

    /// <summary>The chosen option's index; setting it calls <see cref="OnValueChanged"/> when it changes.</summary>
    public int Value
    {
        get => _value;
        set => Select(value, notify: true);
    }

    public UIEvent<int> OnValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new UIEvent<int>(); }

    public bool Interactable { get; set; } = true;

    /// <summary>The label that shows the chosen option. Giving one removes the label the drop-down made itself.</summary>
    public Label? Caption
    {
        get => _caption is not null && EngineObject.IsAlive(_caption) ? _caption : null;
        set
        {
            if (_ownsCaption && _caption is not null && !ReferenceEquals(value, _caption) && EngineObject.IsAlive(_caption))
                EngineObject.Destroy(_caption.GameObject);
            _ownsCaption = false;
            _caption = value;
            RefreshShownValue();
        }
    }

    public Color ListColor { get; set; } = new(0.95f, 0.95f, 0.95f, 1f);
    public Color ItemColor { get; set; } = Color.White;
    public Color SelectedItemColor { get; set; } = new(0.8f, 0.88f, 1f, 1f);
    public Color ItemTextColor { get; set; } = Color.Black;

    /// <summary>Whether the option list is open.</summary>
    public bool IsExpanded => EngineObject.IsAlive(_list);

    /// <summary>The open list's object (its rows are its children), or null when closed.</summary>
    public GameObject? List => IsExpanded ? _list : null;

    public bool IsInteractable => IsActiveAndEnabled && Interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void OnAttached() => UIRect.Ensure(GameObject);

    protected internal override void OnCloned(Component template, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        if (template is not Dropdown d) return;
        _onValueChanged = d._onValueChanged.Copy();
        // A list that was open on the template is not open on the copy.
        if (d._list is not null && map.TryGetValue(d._list, out var copy)) EngineObject.Destroy(copy);
    }

    protected override void Awake()
    {
        EnsureCaption();
        RefreshShownValue();
    }

    protected override void OnDisable() => Hide();

    public void SetValueWithoutNotify(int value) => Select(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        if (options is null) return;
        foreach (var o in options) _options.Add(o ?? "");
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        if (Caption is { } c)
            c.Text = _value >= 0 && _value < _options.Count ? _options[_value] ?? "" : "";
    }

    /// <summary>Opens the option list below the drop-down.</summary>
    public void Show()
    {
        if (IsExpanded || IsDestroyed) return;
        if (!GameObject.ActiveInHierarchy) { Log.Warning($"Dropdown '{Name}' is inactive and cannot open"); return; }
        var input = GameObject.Scene.Input;
        if (input.OpenDropdown is { } other && !ReferenceEquals(other, this)) other.Hide();

        var rect = UIRect.Ensure(GameObject);
        float w = rect.Width, h = MathF.Max(1, rect.Height);
        var caption = Caption;

        var list = new GameObject("Dropdown List", Transform);
        var canvas = list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;
        var listRect = list.GetComponent<UIRect>()!;
        listRect.Size = new Vector2(w, h * _options.Count);
        listRect.Pivot = new Vector2(0.5f, 1f);
        list.Transform.LocalPosition = new Vector3(rect.LocalCenter.X, rect.LocalMin.Y, 0);
        list.AddComponent<Image>().Color = ListColor;

        for (int i = 0; i < _options.Count; i++)
        {
            var row = new GameObject(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Item {i}"), list.Transform);
            row.Transform.LocalPosition = new Vector3(0, -h * (i + 0.5f), 0);
            row.AddComponent<UIRect>().Size = new Vector2(w, h);
            row.AddComponent<Image>().Color = i == _value ? SelectedItemColor : ItemColor;
            int index = i;
            row.AddComponent<Button>().OnClick.AddListener(() => RowTapped(index));

            var text = new GameObject("Item Label", row.Transform);
            var label = text.AddComponent<Label>();
            text.GetComponent<UIRect>()!.Size = new Vector2(MathF.Max(0, w - 20), h);
            label.Text = _options[i] ?? "";
            label.FontSize = caption?.FontSize ?? MathF.Min(32, h * 0.6f);
            label.Align = caption?.Align ?? TextAlign.MiddleLeft;
            label.Wrap = false;
            label.Color = ItemTextColor;
        }
        _list = list;
        input.OpenDropdown = this;
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        if (_list is not null)
        {
            EngineObject.Destroy(_list);
            _list = null;
        }
        if (!IsDestroyed && ReferenceEquals(GameObject.Scene.Input.OpenDropdown, this))
            GameObject.Scene.Input.OpenDropdown = null;
    }

    private void RowTapped(int index)
    {
        Select(index, notify: true);
        Hide();
    }

    private void Select(int value, bool notify)
    {
        if (_options.Count == 0) value = 0;
        else if (value < 0 || value >= _options.Count)
        {
            Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Dropdown '{Name}': option {value} does not exist (it has {_options.Count}); using {Math.Clamp(value, 0, _options.Count - 1)}"));
            value = Math.Clamp(value, 0, _options.Count - 1);
        }
        bool changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify) _onValueChanged.Invoke(value);
    }

    private void EnsureCaption()
    {
        if (Caption is not null || IsDestroyed) return;
        var rect = UIRect.Ensure(GameObject);
        var go = new GameObject("Label", Transform);
        go.Transform.LocalPosition = new Vector3(rect.LocalCenter, 0);
        var label = go.AddComponent<Label>();
        go.GetComponent<UIRect>()!.Size = new Vector2(MathF.Max(0, rect.Width - 20), rect.Height);
        label.Align = TextAlign.MiddleLeft;
        label.Wrap = false;
        label.Color = Color.Black;
        label.FontSize = MathF.Max(8, MathF.Min(32, rect.Height * 0.6f));
        _caption = label;
        _ownsCaption = true;
    }

    bool IPressTarget.CanPress => IsInteractable;
    void IPressTarget.PressStarted() { }
    void IPressTarget.PressEnded() { }

    void IPressTarget.Tapped()
    {
        EventSystem.CurrentSelectedGameObject = GameObject;
        if (IsExpanded) Hide(); else Show();
    }
}
