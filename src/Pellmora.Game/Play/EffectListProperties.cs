using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The cards one sweep will hit, index-aligned with where along the sweep each is hit. Entries
/// leave in pairs as the sweep's piece passes them.
/// </summary>
public sealed class EffectListProperties
{
    public List<Transform> effectedCards = new();
    public List<Vector2> effectedCardsPos = new();

    public int Count => effectedCards.Count;

    public void Add(Transform card, Vector2 hitPosition)
    {
        effectedCards.Add(card);
        effectedCardsPos.Add(hitPosition);
    }

    public void RemoveAt(int index)
    {
        effectedCards.RemoveAt(index);
        effectedCardsPos.RemoveAt(index);
    }

    public bool Contains(Transform card) => effectedCards.Contains(card);
}
