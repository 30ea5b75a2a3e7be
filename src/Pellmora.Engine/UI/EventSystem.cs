namespace Pellmora.Engine;

/// <summary>
/// What the pointer last chose. <see cref="CurrentSelectedGameObject"/> is set to a button's object
/// just before its click listeners run (handlers read it to know which button was pressed) and stays
/// until the next click. A new scene starts with nothing selected.
/// </summary>
public static class EventSystem
{
    private static GameObject? _selected;

    public static GameObject? CurrentSelectedGameObject
    {
        get => EngineObject.IsAlive(_selected) ? _selected : null;
        set => _selected = value;
    }
}

/// <summary>A widget a pointer press can go to: a button, a drop-down.</summary>
internal interface IPressTarget
{
    GameObject GameObject { get; }
    /// <summary>Whether it takes presses now (enabled, interactable, not in a locked group).</summary>
    bool CanPress { get; }
    void PressStarted();
    void PressEnded();
    /// <summary>A press and release over it without a drag.</summary>
    void Tapped();
}
