namespace Pellmora.Engine;

/// <summary>Pointer and back-key events fed in from outside, delivered once a frame. (Filled in by the input service.)</summary>
public sealed class InputSystem
{
    private readonly Scene _scene;
    internal InputSystem(Scene scene) => _scene = scene;
    internal void Dispatch() { _ = _scene; }
}
