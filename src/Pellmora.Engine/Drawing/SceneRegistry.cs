namespace Pellmora.Engine;

/// <summary>
/// Per-scene lists of the drawing and UI components that need a pass of their own each frame
/// (cameras, layout groups, scroll views). Components join when they attach and leave when destroyed.
/// </summary>
internal sealed class SceneRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<LayoutGroup> LayoutGroups = new();
    public readonly List<ScrollRect> ScrollRects = new();
    public Camera? ExplicitMain;
}
