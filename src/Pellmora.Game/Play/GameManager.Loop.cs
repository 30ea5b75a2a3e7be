using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The component's creation, scene start and frame loop.</summary>
public partial class GameManager
{
    protected override void Awake()
    {
        instance = this;
        fieldCardParentFirstSiblingIndex = fieldCardsParent ? fieldCardsParent.GetSiblingIndex() : 0;
        // The desktop always shows the reference canvas letterboxed, so the screen is the canvas.
        screenHeight = DrawList.CanvasHeight;
        screenWidth = DrawList.CanvasWidth;
        if (screenWidth / screenHeight < 1.4f) ratioType = 2;
    }

    protected override void Start()
    {
        screenSizeY = screenHeight / DrawList.CanvasHeight;
        screenSizeX = screenWidth / DrawList.CanvasWidth;
        if (effects) effects.Position = new Vector3(0, 0, deckHolder.Position.Z);
        if (garbageParent) garbageParent.Position = new Vector3(fieldCardsParent.Position.X, fieldCardsParent.Position.Y, deckHolder.Position.Z);
        if (sublevelParent) sublevelParent.Position = fieldCardsParent.Position;
        ClearUndo();
    }

    protected override void Update()
    {
        deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
    }

    /// <summary>Empties the undo journal (the journal itself arrives with undo).</summary>
    public void ClearUndo() { }
}
