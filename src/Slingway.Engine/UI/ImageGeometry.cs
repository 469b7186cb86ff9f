using System.Numerics;

namespace Slingway.Engine.UI;

/// <summary>Builds the triangles of an image: stretched, nine-sliced or partly filled.</summary>
/// <remarks>
/// Rectangles are in element space with y down; texture coordinates have their origin at the texture's top-left.
/// Every three vertices make one triangle.
/// </remarks>
internal static class ImageGeometry
{
    public static void Simple(List<UiVertex> output, UiRect rect, UiRect uv, Color color) => Quad(output, rect, uv, color);

    /// <summary>The largest rectangle of the sprite's aspect that fits in <paramref name="rect"/>, centred.</summary>
    public static UiRect PreserveAspect(UiRect rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || rect.IsEmpty) return rect;
        float spriteAspect = spriteSize.X / spriteSize.Y;
        float rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            float h = rect.Width / spriteAspect;
            return new UiRect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        }
        float w = rect.Height * spriteAspect;
        return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
    }

    /// <param name="border">Insets in element units as (left, bottom, right, top).</param>
    /// <param name="uvBorder">The same insets as fractions of the texture.</param>
    public static void Sliced(List<UiVertex> output, UiRect rect, UiRect uv, Vector4 border, Vector4 uvBorder, Color color, bool fillCenter)
    {
        // Borders wider than the rectangle shrink together so the corners still meet.
        float sx = border.X + border.Z > rect.Width && border.X + border.Z > 0f ? rect.Width / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > rect.Height && border.Y + border.W > 0f ? rect.Height / (border.Y + border.W) : 1f;
        float left = border.X * sx, right = border.Z * sx, bottom = border.Y * sy, top = border.W * sy;

        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + top, rect.YMax - bottom, rect.YMax];
        Span<float> us = [uv.XMin, uv.XMin + uvBorder.X, uv.XMax - uvBorder.Z, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + uvBorder.W, uv.YMax - uvBorder.Y, uv.YMax];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1 && !fillCenter) continue;
            var r = new UiRect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            if (r.Width <= 0f || r.Height <= 0f) continue;
            Quad(output, r, new UiRect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]), color);
        }
    }

    public static void Filled(List<UiVertex> output, UiRect rect, UiRect uv, Color color, FillMethod method, FillOrigin origin,
        float amount, bool clockwise)
    {
        amount = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount, uw = uv.Width * amount;
                if (origin == FillOrigin.Right)
                    Quad(output, new UiRect(rect.XMax - w, rect.Y, w, rect.Height), new UiRect(uv.XMax - uw, uv.Y, uw, uv.Height), color);
                else
                    Quad(output, new UiRect(rect.X, rect.Y, w, rect.Height), new UiRect(uv.X, uv.Y, uw, uv.Height), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount, vh = uv.Height * amount;
                if (origin == FillOrigin.Top)
                    Quad(output, new UiRect(rect.X, rect.Y, rect.Width, h), new UiRect(uv.X, uv.Y, uv.Width, vh), color);
                else
                    Quad(output, new UiRect(rect.X, rect.YMax - h, rect.Width, h), new UiRect(uv.X, uv.YMax - vh, uv.Width, vh), color);
                break;
            }
            default:
                Radial(output, rect, uv, color, origin, amount, clockwise);
                break;
        }
    }

    /// <summary>A pie from the centre, swept from the middle of the origin edge.</summary>
    private static void Radial(List<UiVertex> output, UiRect rect, UiRect uv, Color color, FillOrigin origin, float amount, bool clockwise)
    {
        // Angles are measured in a square, y-up space, so the corners sit at 45° whatever the rectangle's aspect.
        float start = origin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            _ => MathF.PI,
        };
        float sweep = amount * MathF.Tau * (clockwise ? -1f : 1f);
        float end = start + sweep;
        var center = Point(rect, uv, 0f, 0f, color);

        float previous = start;
        var previousVertex = Boundary(rect, uv, start, color);
        // Corners lie on odd multiples of 45°; stepping through each crossed corner keeps every triangle inside the rectangle.
        float step = MathF.PI / 2f;
        float direction = clockwise ? -1f : 1f;
        float corner = clockwise
            ? MathF.Floor((start - MathF.PI / 4f) / step) * step + MathF.PI / 4f
            : MathF.Ceiling((start - MathF.PI / 4f) / step) * step + MathF.PI / 4f;
        if (MathF.Abs(corner - start) < 1e-5f) corner += direction * step;
        while (clockwise ? corner > end : corner < end)
        {
            var v = Boundary(rect, uv, corner, color);
            output.Add(center); output.Add(previousVertex); output.Add(v);
            previousVertex = v;
            previous = corner;
            corner += direction * step;
        }
        var last = Boundary(rect, uv, end, color);
        if (MathF.Abs(end - previous) > 1e-6f)
        {
            output.Add(center); output.Add(previousVertex); output.Add(last);
        }
    }

    private static UiVertex Boundary(UiRect rect, UiRect uv, float angle, Color color)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return Point(rect, uv, c / m, s / m, color);
    }

    /// <summary>A vertex at (u, v) in [-1, 1]², v up, mapped onto the rectangle and the texture region.</summary>
    private static UiVertex Point(UiRect rect, UiRect uv, float u, float v, Color color)
    {
        float fx = (u + 1f) * 0.5f, fy = (1f - v) * 0.5f;
        return new UiVertex(new Vector2(rect.X + rect.Width * fx, rect.Y + rect.Height * fy),
            new Vector2(uv.X + uv.Width * fx, uv.Y + uv.Height * fy), color);
    }

    private static void Quad(List<UiVertex> output, UiRect r, UiRect uv, Color color)
    {
        var tl = new UiVertex(new Vector2(r.XMin, r.YMin), new Vector2(uv.XMin, uv.YMin), color);
        var tr = new UiVertex(new Vector2(r.XMax, r.YMin), new Vector2(uv.XMax, uv.YMin), color);
        var br = new UiVertex(new Vector2(r.XMax, r.YMax), new Vector2(uv.XMax, uv.YMax), color);
        var bl = new UiVertex(new Vector2(r.XMin, r.YMax), new Vector2(uv.XMin, uv.YMax), color);
        output.Add(tl); output.Add(tr); output.Add(br);
        output.Add(tl); output.Add(br); output.Add(bl);
    }

    /// <summary>Area covered by triangles, for tests and sanity checks.</summary>
    public static float Area(IReadOnlyList<UiVertex> vertices)
    {
        float area = 0f;
        for (int i = 0; i + 2 < vertices.Count; i += 3)
        {
            var a = vertices[i].Position; var b = vertices[i + 1].Position; var c = vertices[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}
