using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Desktop.Rendering;

/// <summary>
/// A corner of a piece of a sprite: <see cref="P"/> is the place in the item's quad as fractions
/// of its two axes (0..1; (0, 0) the quad's origin), <see cref="Uv"/> the texture coordinate.
/// </summary>
public readonly record struct GeoVertex(Vector2 P, Vector2 Uv);

/// <summary>A four-cornered piece in Raylib's order: top-left, bottom-left, bottom-right, top-right (a triangle repeats its last corner).</summary>
public readonly record struct GeoQuad(GeoVertex A, GeoVertex B, GeoVertex C, GeoVertex D);

/// <summary>
/// Cuts a sprite item into the pieces to draw: one quad, or nine for a sliced image (corners
/// kept at their size, edges and middle stretched), cropped for horizontal and vertical fills,
/// or a fan of triangles for a radial fill.
/// </summary>
public static class SpriteGeometry
{
    /// <param name="quadWidth">Length of the item's x axis in canvas pixels.</param>
    /// <param name="quadHeight">Length of the item's y axis in canvas pixels.</param>
    /// <param name="canvasBorder">Nine-slice border on the canvas (0: no slicing).</param>
    /// <param name="textureBorderU">That border as a fraction of the texture's width.</param>
    /// <param name="textureBorderV">That border as a fraction of the texture's height.</param>
    public static void Build(List<GeoQuad> into, float quadWidth, float quadHeight, float canvasBorder, float textureBorderU, float textureBorderV,
        FillMethod fill, float fillAmount, int fillOrigin)
    {
        into.Clear();
        if (fill != FillMethod.None)
        {
            if (!(fillAmount > 0)) return;
            fillAmount = MathF.Min(1, fillAmount);
        }

        if (fill == FillMethod.Radial360)
        {
            if (fillAmount >= 1) into.Add(Rect(0, 0, 1, 1, 0, 0, 1, 1));
            else Fan(into, fillAmount, fillOrigin);
            return;
        }

        // The grid: 1 cell, or 3 x 3 when sliced.
        Span<float> ps = stackalloc float[4], us = stackalloc float[4], pt = stackalloc float[4], vt = stackalloc float[4];
        int cells;
        if (canvasBorder > 0 && quadWidth > 0 && quadHeight > 0)
        {
            // A quad too small for two borders shrinks them, as sliced images do.
            float bx = MathF.Min(canvasBorder, quadWidth / 2) / quadWidth;
            float by = MathF.Min(canvasBorder, quadHeight / 2) / quadHeight;
            float ub = Math.Clamp(textureBorderU, 0, 0.5f) * (MathF.Min(canvasBorder, quadWidth / 2) / canvasBorder);
            float vb = Math.Clamp(textureBorderV, 0, 0.5f) * (MathF.Min(canvasBorder, quadHeight / 2) / canvasBorder);
            ps[0] = 0; ps[1] = bx; ps[2] = 1 - bx; ps[3] = 1;
            us[0] = 0; us[1] = ub; us[2] = 1 - ub; us[3] = 1;
            pt[0] = 0; pt[1] = by; pt[2] = 1 - by; pt[3] = 1;
            vt[0] = 0; vt[1] = vb; vt[2] = 1 - vb; vt[3] = 1;
            cells = 3;
        }
        else
        {
            ps[0] = 0; ps[1] = 1; us[0] = 0; us[1] = 1;
            pt[0] = 0; pt[1] = 1; vt[0] = 0; vt[1] = 1;
            cells = 1;
        }

        // The part of the quad a linear fill shows.
        float s0 = 0, s1 = 1, t0 = 0, t1 = 1;
        if (fill == FillMethod.Horizontal)
        {
            if (fillOrigin == 1) s0 = 1 - fillAmount; else s1 = fillAmount;
        }
        else if (fill == FillMethod.Vertical)
        {
            if (fillOrigin == 1) t1 = fillAmount; else t0 = 1 - fillAmount;
        }

        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                float a0 = ps[i], a1 = ps[i + 1], b0 = pt[j], b1 = pt[j + 1];
                if (a1 - a0 <= 0 || b1 - b0 <= 0) continue;
                float ca0 = MathF.Max(a0, s0), ca1 = MathF.Min(a1, s1);
                float cb0 = MathF.Max(b0, t0), cb1 = MathF.Min(b1, t1);
                if (ca1 - ca0 <= 1e-6f || cb1 - cb0 <= 1e-6f) continue;
                float u0 = Lerp(us[i], us[i + 1], (ca0 - a0) / (a1 - a0));
                float u1 = Lerp(us[i], us[i + 1], (ca1 - a0) / (a1 - a0));
                float v0 = Lerp(vt[j], vt[j + 1], (cb0 - b0) / (b1 - b0));
                float v1 = Lerp(vt[j], vt[j + 1], (cb1 - b0) / (b1 - b0));
                into.Add(Rect(ca0, cb0, ca1, cb1, u0, v0, u1, v1));
            }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static GeoQuad Rect(float s0, float t0, float s1, float t1, float u0, float v0, float u1, float v1) => new(
        new GeoVertex(new Vector2(s0, t0), new Vector2(u0, v0)),
        new GeoVertex(new Vector2(s0, t1), new Vector2(u0, v1)),
        new GeoVertex(new Vector2(s1, t1), new Vector2(u1, v1)),
        new GeoVertex(new Vector2(s1, t0), new Vector2(u1, v0)));

    /// <summary>
    /// A clockwise fan from the centre covering <paramref name="amount"/> of a full turn, starting
    /// at the top (origin 0), right (1), bottom (2) or left (3). The rim runs along the quad's edges,
    /// through its corners, so the shape is exact.
    /// </summary>
    private static void Fan(List<GeoQuad> into, float amount, int origin)
    {
        float start = (origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f }) * MathF.PI / 180f;
        float sweep = amount * MathF.Tau;
        var angles = new List<float> { 0 };
        const float step = MathF.PI / 18;
        for (float a = step; a < sweep; a += step) angles.Add(a);
        // Corners of the square lie at 45 degrees plus multiples of 90.
        for (int k = -1; k < 9; k++)
        {
            float corner = MathF.PI / 4 + k * MathF.PI / 2 - start;
            corner -= MathF.Floor(corner / MathF.Tau) * MathF.Tau;
            if (corner > 0 && corner < sweep) angles.Add(corner);
        }
        angles.Add(sweep);
        angles.Sort();
        var center = new GeoVertex(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            if (angles[i + 1] - angles[i] < 1e-5f) continue;
            var p1 = Rim(start + angles[i]);
            var p2 = Rim(start + angles[i + 1]);
            into.Add(new GeoQuad(center, new GeoVertex(p1, p1), new GeoVertex(p2, p2), new GeoVertex(p2, p2)));
        }
    }

    private static Vector2 Rim(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * k;
    }
}
