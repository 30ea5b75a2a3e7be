namespace Pellmora.Engine;

/// <summary>Runs every live tween and sequence once a frame. (Filled in by the tween service.)</summary>
public sealed class TweenEngine
{
    internal void Update(float deltaTime, float unscaledDeltaTime) { }
}
