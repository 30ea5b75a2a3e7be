using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The cover relation: while a level part starts (GameManager.onStart), every new overlap with a
/// card of the same holder drawn after this one (a higher sibling index) means that card lies on
/// this one. A covered face-up normal card turns grey and its shapes go off.
/// </summary>
public partial class Card
{
    public static readonly Color CoveredTint = new(0.4f, 0.4f, 0.4f, 1);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var gm = GameManager.instance;
        if (gm is null || !gm.onStart) return;
        var otherCard = other.GetComponent<Card>();
        if (otherCard is null || ReferenceEquals(otherCard, this)) return;
        if (otherCard.Transform.Parent != Transform.Parent) return;
        if (otherCard.Transform.GetSiblingIndex() <= Transform.GetSiblingIndex()) return;
        if (otherCard.isMoving || otherCard.isRotating) return;

        // A board of n cards lying on each other reports about n² overlaps in its first frame, so
        // each one must cost the same whatever the card count: the covering cards are looked up in a
        // set, and the copy kept in aboveTemp grows with them instead of being copied again.
        if (_coverSet.Count != isclickable.Count)
        {
            // Card play took cards out of the list since: start the set again from it.
            _coverSet.Clear();
            _coverSet.UnionWith(isclickable);
        }
        bool wasCovered = isclickable.Count > 0;
        if (!_coverSet.Add(otherCard)) return;
        isclickable.Add(otherCard);
        if (isOpen == "1" && MoveRule.IsNormalCard(this))
        {
            var image = GetComponent<SpriteRenderer>();
            if (image is not null) image.Color = CoveredTint;
            if (Transform.ChildCount > 0 && Transform.GetChild(0).GetComponent<SpriteRenderer>() is { } face) face.Color = CoveredTint;
        }
        if (wasCovered)
        {
            aboveTemp.Add(otherCard);
            return;
        }
        var poly = GetComponent<PolygonCollider2D>();
        if (poly is not null) poly.Enabled = false;
        foreach (var box in GameObject.GetComponents<BoxCollider2D>()) box.Enabled = false;
        foreach (var circle in GameObject.GetComponents<CircleCollider2D>()) circle.Enabled = false;
        aboveTemp = new List<Card>(isclickable);
    }

    [NotCloned] private readonly HashSet<Card> _coverSet = new(ReferenceEqualityComparer.Instance);
}
