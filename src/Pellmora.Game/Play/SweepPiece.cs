using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// A moving piece of a sweep effect: it travels out from the effect's centre and, after all other
/// per-frame work, hits the cards of its half that it has passed. Which way counts as "passed"
/// comes from the piece's name (and, for cleaner pieces, its z angle); the kind of piece decides
/// the board update's kind. The piece carries its own travel (set by the scene's template), and a
/// child effect clip that loops while it flies.
/// </summary>
public abstract class SweepPiece : Behaviour
{
    /// <summary>The cards this piece will hit, with their hit positions; empty at creation.</summary>
    public EffectListProperties willBeEffected = new();

    /// <summary>Where the piece ends, in its effect's local units, and how long it takes to get there.</summary>
    public Vector3 travel;
    public float travelSeconds = 1f;
    /// <summary>The looping clip of the piece's trail (on its first child with a clip player).</summary>
    public string trailClip = "cleanerStreak";
    /// <summary>What the trace names this piece's hits: "sweep" for a cleaner, "fire" or "wind" for a power-up.</summary>
    public string hitBy = "sweep";

    /// <summary>The board update kind of this piece's hits: 1 a cleaner sweep, 2 a power-up sweep.</summary>
    protected abstract int UpdateKind { get; }

    /// <summary>True when the piece at <paramref name="piece"/> has passed a card hit at <paramref name="hit"/>; null when the piece hits nothing.</summary>
    protected abstract Func<Vector2, Vector2, bool>? PassTest();

    protected override void Start()
    {
        if (travel != Vector3.Zero) Transform.DOLocalMove(travel, travelSeconds);
        var trail = GameObject.GetComponentsInChildren<EffectClipPlayer>(true).FirstOrDefault();
        trail?.AnimationState.SetAnimation(0, trailClip, true);
    }

    protected override void LateUpdate()
    {
        if (willBeEffected.Count == 0) return;
        var test = PassTest();
        if (test is null) return;
        var p = Transform.Position;
        var piece = new Vector2(p.X, p.Y);
        List<int>? passed = null;
        for (int i = 0; i < willBeEffected.Count; i++)
            if (test(piece, willBeEffected.effectedCardsPos[i])) (passed ??= new List<int>()).Add(i);
        if (passed is null) return;

        var gm = GameManager.instance;
        var cards = passed.Select(i => willBeEffected.effectedCards[i]).ToList();
        int heldBefore = willBeEffected.Count;
        for (int k = passed.Count - 1; k >= 0; k--) willBeEffected.RemoveAt(passed[k]);
        gm.SweepPassedCards(cards, UpdateKind, heldBefore, hitBy);
    }

    /// <summary>The piece's z angle in whole degrees, 0 to 359.</summary>
    protected float ZAngle => GameManager.NormalisedAngle(Transform.EulerAngles.Z);
}

/// <summary>A piece of a horizontal or vertical cleaner's sweep; its direction follows its name and its z angle.</summary>
public sealed class BoostEffect : SweepPiece
{
    protected override int UpdateKind => 1;

    protected override Func<Vector2, Vector2, bool>? PassTest()
    {
        float z = ZAngle;
        // 0 +x, 1 -x, 2 +y, 3 -y
        int? dir = Name switch
        {
            "RightPiece" => z < 45 || z > 315 ? 0 : z >= 270 ? 3 : 2,
            "LeftPiece" => z < 45 || z > 315 ? 1 : z >= 270 ? 2 : 3,
            "TopPiece" => z < 45 || z > 315 ? 2 : z >= 270 ? 0 : 1,
            "BottomPiece" => z < 45 || z > 315 ? 3 : z >= 270 ? 1 : 0,
            _ => null,
        };
        return dir switch
        {
            0 => (piece, hit) => piece.X > hit.X,
            1 => (piece, hit) => piece.X < hit.X,
            2 => (piece, hit) => piece.Y > hit.Y,
            3 => (piece, hit) => piece.Y < hit.Y,
            _ => null,
        };
    }
}

/// <summary>A piece of the fire or wind power-up's sweep: a "RightPiece" moves along x, a "TopPiece" along y, whatever its rotation.</summary>
public sealed class PU_CollidingItem : SweepPiece
{
    protected override int UpdateKind => 2;

    protected override Func<Vector2, Vector2, bool>? PassTest() => Name switch
    {
        "RightPiece" => (piece, hit) => hit.X < piece.X,
        "TopPiece" => (piece, hit) => piece.Y > hit.Y,
        _ => null,
    };
}
