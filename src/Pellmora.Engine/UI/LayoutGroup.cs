using System.Numerics;

namespace Pellmora.Engine;

/// <summary>Space kept free inside a layout group's rectangle, in canvas pixels.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
}

/// <summary>
/// Places its active children in a row or a column by their rectangle sizes, <see cref="Spacing"/>
/// apart, inside its own rectangle less <see cref="Padding"/>, the whole group aligned by
/// <see cref="ChildAlignment"/>. It runs before each draw list is built and on <see cref="LayoutNow"/>;
/// it sets only the children's local x and y.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float Spacing { get; set; }
    public Padding Padding { get; set; }
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;

    private protected abstract bool IsHorizontal { get; }

    protected internal override void OnAttached()
    {
        UIRect.Ensure(GameObject);
        GameObject.Scene.Registry.LayoutGroups.Add(this);
    }

    protected internal override void OnDetached() => GameObject.Scene.Registry.LayoutGroups.Remove(this);

    /// <summary>Places the children now.</summary>
    public void LayoutNow()
    {
        if (IsDestroyed) return;
        var t = Transform;
        int n = t.ChildCount;
        if (n == 0) return;

        var rect = GameObject.GetComponent<UIRect>();
        Vector2 min = rect?.LocalMin ?? Vector2.Zero, max = rect?.LocalMax ?? Vector2.Zero;
        var pad = Padding;
        float left = min.X + pad.Left, right = max.X - pad.Right;
        float bottom = min.Y + pad.Bottom, top = max.Y - pad.Top;

        // Length of the row (or column) of active children along the main axis.
        float total = 0;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var size = child.GameObject.GetComponent<UIRect>()?.Size ?? Vector2.Zero;
            total += IsHorizontal ? size.X : size.Y;
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);

        int column = (int)ChildAlignment % 3; // 0 left, 1 centre, 2 right
        int row = (int)ChildAlignment / 3;    // 0 upper, 1 middle, 2 lower

        float cursor;
        if (IsHorizontal)
            cursor = column switch { 0 => left, 1 => (left + right - total) / 2f, _ => right - total };
        else
            cursor = row switch { 0 => top, 1 => (top + bottom + total) / 2f, _ => bottom + total };

        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var cr = child.GameObject.GetComponent<UIRect>();
            var size = cr?.Size ?? Vector2.Zero;
            var pivot = cr?.Pivot ?? new Vector2(0.5f, 0.5f);
            var p = child.LocalPosition;
            if (IsHorizontal)
            {
                p.X = cursor + pivot.X * size.X;
                p.Y = row switch
                {
                    0 => top - (1 - pivot.Y) * size.Y,
                    1 => (top + bottom) / 2f + (pivot.Y - 0.5f) * size.Y,
                    _ => bottom + pivot.Y * size.Y,
                };
                cursor += size.X + Spacing;
            }
            else
            {
                p.Y = cursor - (1 - pivot.Y) * size.Y;
                p.X = column switch
                {
                    0 => left + pivot.X * size.X,
                    1 => (left + right) / 2f + (pivot.X - 0.5f) * size.X,
                    _ => right - (1 - pivot.X) * size.X,
                };
                cursor -= size.Y + Spacing;
            }
            child.LocalPosition = p;
        }
    }
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override bool IsHorizontal => true;
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override bool IsHorizontal => false;
}
