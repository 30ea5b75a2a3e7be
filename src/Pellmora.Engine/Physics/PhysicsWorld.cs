namespace Pellmora.Engine;

/// <summary>Integrates bodies and reports new trigger contacts once a frame. (Filled in by the physics service.)</summary>
public sealed class PhysicsWorld
{
    internal void Step(float deltaTime) { }
}

/// <summary>A 2D shape on an object. (Filled in by the physics service.)</summary>
public abstract class Collider2D : Component
{
    public bool Enabled { get; set; } = true;
}
