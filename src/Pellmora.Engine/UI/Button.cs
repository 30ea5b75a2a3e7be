using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// Calls <see cref="OnClick"/> when tapped: pressed and released over the same button without a drag.
/// While pressed, its object shrinks to <see cref="PressedScale"/> of its size as feedback.
/// Works on UI elements and on world sprites (adding it makes the object's sprite a press target).
/// </summary>
public sealed class Button : Behaviour, IPressTarget
{
    public const float PressedScale = 0.95f;

    [NotCloned] private UIEvent _onClick = new();
    [NotCloned] private bool _showingPress;
    [NotCloned] private Vector3 _restScale;

    public bool Interactable { get; set; } = true;

    /// <summary>Listeners called on a tap. A cloned button starts with the listeners its template had.</summary>
    public UIEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? new UIEvent();
    }

    /// <summary>Whether the button takes presses now: enabled, active, interactable, not in a locked group.</summary>
    public bool IsInteractable => IsActiveAndEnabled && Interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void OnAttached()
    {
        UIRect.Ensure(GameObject);
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.RaycastTarget = true;
    }

    protected internal override void OnCloned(Component template, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        if (template is Button b) _onClick = b._onClick.Copy();
    }

    protected override void OnDisable() => EndPressFeedback();

    /// <summary>Runs the click as a tap would: selects this object, then calls the listeners.</summary>
    public void Click()
    {
        EventSystem.CurrentSelectedGameObject = GameObject;
        _onClick.Invoke();
    }

    bool IPressTarget.CanPress => IsInteractable;

    void IPressTarget.PressStarted()
    {
        if (_showingPress) return;
        _showingPress = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * PressedScale;
    }

    void IPressTarget.PressEnded() => EndPressFeedback();

    void IPressTarget.Tapped() => Click();

    private void EndPressFeedback()
    {
        if (!_showingPress) return;
        _showingPress = false;
        if (IsDestroyed) return;
        // Something else (a tween) may have taken over the scale meanwhile; only undo our own change.
        if (Vector3.DistanceSquared(Transform.LocalScale, _restScale * PressedScale) < 1e-8f)
            Transform.LocalScale = _restScale;
    }
}
