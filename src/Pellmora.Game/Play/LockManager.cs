using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Lays out the field locks (size, pointer, ring of suit icons) and collects one icon of a card's
/// suit on the current lock (the first child of the lock holder) for every card that leaves the field.
/// </summary>
public class LockManager : Behaviour
{
    public static LockManager instance = null!;

    /// <summary>Icons of uncollected suits, suit order 1 to 4.</summary>
    public List<Sprite> suitList = new();
    /// <summary>Icons of collected suits, suit order 1 to 4.</summary>
    public List<Sprite> emptySuitList = new();
    public bool lockOpened;
    public float circPosX, circPosY;

    protected override void Awake() => instance = this;

    private static Transform Holder => GameManager.instance.lockParent;

    /// <summary>Lays out every lock under the holder, the last child as layer 0.</summary>
    public void UpdateLockSuits()
    {
        var holder = Holder;
        if (holder.ChildCount == 0) return;
        for (int idx = holder.ChildCount - 1; idx >= 0; idx--)
        {
            int layer = holder.ChildCount - 1 - idx;
            var lockTr = holder.GetChild(idx);
            var lk = lockTr.GetComponent<Lock>();
            if (lk is null || lockTr.ChildCount < 2) continue;
            // Only a lock that has no ring yet is laid out: laying out one again would move it back
            // to the ring centre and give it a second ring.
            if (lockTr.GetChild(1).ChildCount > 0) continue;
            float k = lk.kValue, a = lk.aValue;
            float layerFactor = lk.isMultiLayered ? MathF.Pow(a, layer) : 1f;

            // Lock sizes are world units; renderers take sizes in their object's own units.
            float toLocal = 1f / MathF.Max(1e-6f, lockTr.LossyScale.X);
            var rect = lockTr.GetComponent<SpriteRenderer>();
            float size = 8.6f * k * layerFactor;
            if (rect is not null) rect.Size = new Vector2(size, size) * toLocal;

            var pointer = lockTr.GetChild(0);
            if (lk.isWithPointer)
            {
                pointer.GameObject.SetActive(true);
                var pr = pointer.GetComponent<SpriteRenderer>();
                var sp = pr?.Sprite;
                float w = sp?.Width ?? 1, h = sp?.Height ?? 1;
                var aspect = w > h ? new Vector2(w / h, 1) : new Vector2(1, h / w);
                if (pr is not null) pr.Size = aspect * (2 * 0.9f * k) * toLocal;
            }
            else pointer.GameObject.SetActive(false);

            lockTr.Position = new Vector3(circPosX, circPosY, lockTr.Position.Z);

            float r = lk.isMultiLayered ? 2.5f * k * layerFactor * 0.5f : 2.6f * k * 0.5f;
            int m = (int)lk.iMaxValue;
            if (m == 0) m = 1;
            float step = lk.devidedAngle / m;
            var iconHolder = lockTr.GetChild(1);
            for (int i = 0; i < lk.suitTypes.Count; i++)
            {
                int suit = lk.suitTypes[i];
                var icon = new GameObject("suit", iconHolder);
                var pos = CalculateCircularSuitPos(i, step, r, circPosX, circPosY, idx);
                icon.Transform.Position = new Vector3(pos[0], pos[1], 0);
                var lp = icon.Transform.LocalPosition;
                icon.Transform.LocalPosition = new Vector3(lp.X, lp.Y, 0);
                icon.Transform.LocalScale = Vector3.One;
                var img = icon.AddComponent<SpriteRenderer>();
                img.SortingLayerName = "cards";
                img.SortingOrder = 5;
                if (suit >= 1 && suit <= suitList.Count) img.Sprite = suitList[suit - 1];
                else Log.Warning($"Lock '{lockTr.Name}' has suit {suit}, which has no icon");
                float w = img.Sprite?.Width ?? 1, h = img.Sprite?.Height ?? 1;
                float unit = lk.isMultiLayered ? 1.2f * k * layerFactor : 1.8f * k;
                img.Size = (w > h ? new Vector2(unit * w / h, unit) : new Vector2(unit, unit * h / w)) * toLocal;
                icon.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
            }
            if (lk.isWithPointer && iconHolder.ChildCount > 0) LookAtSuit(iconHolder.GetChild(0));
        }
    }

    /// <summary>World position of icon <paramref name="index"/> on the ring of lock <paramref name="parentIndex"/>.</summary>
    public float[] CalculateCircularSuitPos(int index, float alpha, float d, float x, float y, int parentIndex)
    {
        var lk = Holder.ChildCount > parentIndex ? Holder.GetChild(parentIndex).GetComponent<Lock>() : null;
        float theta = index * alpha;
        if (lk is not null && ((int)lk.iMaxValue) % 2 == 1) theta += 90;
        theta += lk?.startingAngle ?? 0;
        float rad = theta * MathEx.Deg2Rad;
        float px = 2 * (MathF.Cos(rad) * d + x);
        float py = 2 * (MathF.Sin(rad) * d + y);
        if (MathF.Abs(px) < 0.001f) px = 0;
        if (MathF.Abs(py) < 0.001f) py = 0;
        return new[] { px, py };
    }

    /// <summary>Turns the pointer of the last lock toward the icon.</summary>
    public void LookAtSuit(Transform? icon)
    {
        if (!icon || Holder.ChildCount == 0) return;
        var pointer = Holder.GetChild(Holder.ChildCount - 1).GetChild(0);
        var p = icon!.LocalPosition;
        float x = p.X, y = p.Y, ax = MathF.Abs(x), ay = MathF.Abs(y);
        float deg(float v) => MathF.Atan(v) * MathEx.Rad2Deg;
        float angle;
        if (x == 0 || y == 0) angle = 0;
        else if (x > 0 && y > 0) angle = ay >= ax ? 360 - deg(x / y) : 270 + deg(y / x);
        else if (x > 0 && y < 0) angle = ay >= ax ? 180 + deg(ax / ay) : 270 - deg(ay / ax);
        else if (x < 0 && y < 0) angle = ay >= ax ? 180 - deg(ax / ay) : 90 + deg(ay / ax);
        else angle = ay >= ax ? deg(ax / ay) : 90 - deg(ay / ax);
        var ip = icon.Position; var pp = pointer.Position;
        if (MathF.Abs(ip.X - pp.X) < 0.5f) angle = ip.Y < pp.Y ? 180 : 0;
        else if (MathF.Abs(ip.Y - pp.Y) < 0.5f) angle = ip.X < pp.X ? 90 : 270;
        icon.DOScale(1f, 0.5f);
        pointer.DOLocalRotate(new Vector3(0, 0, angle), 0.5f).SetEase(Ease.InBack);
    }

    /// <summary>True when the icon shows a collected image (none of the uncollected ones).</summary>
    public bool IsTaken(Transform icon)
    {
        var sp = icon.GetComponent<SpriteRenderer>()?.Sprite;
        return sp is null || !suitList.Contains(sp);
    }

    /// <summary>Collects the first uncollected icon of the card's suit on the current lock (type 1: a field tap, remembered for undo).</summary>
    public void LockCondition(Card card, int type)
    {
        var holder = Holder;
        if (holder.ChildCount == 0) return;
        var current = holder.GetChild(0);
        var lk = current.GetComponent<Lock>();
        if (lk is null || current.ChildCount < 2) return;
        var icons = current.GetChild(1);
        bool collected = false;
        for (int i = 0; i < icons.ChildCount && i < lk.suitTypes.Count; i++)
        {
            var icon = icons.GetChild(i);
            int suit = lk.suitTypes[i];
            if (IsTaken(icon) || suit != card.cardTypeNumber) continue;
            if (suit >= 1 && suit <= emptySuitList.Count) icon.GetComponent<SpriteRenderer>()!.Sprite = emptySuitList[suit - 1];
            icon.DOScale(0.9f, 0.5f);
            if (type == 1) GameManager.instance.undo_RotatingLockSuit = icon;
            collected = true;
            break;
        }
        int taken = 0;
        for (int i = 0; i < icons.ChildCount; i++)
            if (IsTaken(icons.GetChild(i))) taken++;
        bool all = taken == icons.ChildCount;
        // An open lock fades once, as its last icon is collected; later removals leave it as it is.
        if (all && collected) GameManager.instance.FadeToBlack(current.GameObject, 0.2f);
        lockOpened = all;
        if (collected) GameManager.Trace?.LockIcon(card.cardTypeNumber, taken, icons.ChildCount, all);
    }
}
