using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// One step of the undo journal: a card taken from the field (<see cref="beginParent"/> the field
/// holder) or a card the player drew (the deck holder), with what the move changed and undo puts back.
/// </summary>
public sealed class UndoItem
{
    public Transform cardThatWillUndo = null!;
    public Transform beginParent = null!;
    public Vector2 startPosition;
    public Vector3 startRotation;
    /// <summary>The card's local scale at the take; zero (unused) for a draw.</summary>
    public Vector3 startScale;
    /// <summary>The cards the taken card covered.</summary>
    public List<Card> whichCardsUnder = new();
    /// <summary>The lock icon this take collected, if any.</summary>
    public Transform? effectedRotatingLock;
    /// <summary>The balloon this take popped, if any.</summary>
    public Transform? effectedFieldLockItem;
    /// <summary>The balloon key cards before the pop.</summary>
    public List<Card> lastKeyCardList = new();
    public float exFillAmount;
    public int exScore;
    public int lastStrike;
    public int[] lastGoals = new int[GoalsManager.SnapshotLength];
    public int lastcurrentNumOfCombo;
    /// <summary>Copies of the shifting groups before the take; null when the level has none.</summary>
    public List<Card>[]? lastShiftingFields;
    public int lastActiveFieldNumber = -1;

    /// <summary>The covered cards this take turned face up (only these turn down again on undo).</summary>
    public List<Card> turnedUp = new();
    /// <summary>The hidden cards this take released, with the place, turn and size each goes back to.</summary>
    public List<(Card Card, Vector3 Position, Vector3 Rotation, Vector3 Scale)> releasedHidden = new();
}
