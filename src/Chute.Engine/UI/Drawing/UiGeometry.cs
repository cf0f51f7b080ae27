using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.UI.Drawing;

/// <summary>A corner of a UI triangle: window pixels (y down) and texture coordinates (v from the top).</summary>
public readonly record struct UiVertex(Vector2 position, Vector2 uv);

/// <summary>
/// Turns a sprite or raw-image command into triangles, so the renderer needs no knowledge of slicing, fills,
/// rotation or clipping: stretched quads, nine-slice borders, horizontal, vertical and radial fills, turned about
/// the pivot and cut to the clip rectangle. Allocation-free: the caller passes the buffer.
/// </summary>
public static class UiGeometry
{
    /// <summary>The largest number of vertices one command can produce.</summary>
    public const int MaxVertices = 288;

    /// <summary>Writes the command's triangles (three vertices each) and returns the vertex count; 0 for text commands.</summary>
    public static int Build(in UiDrawCommand cmd, Span<UiVertex> output)
    {
        if (output.Length < MaxVertices) throw new ArgumentException($"The buffer needs room for {MaxVertices} vertices.", nameof(output));
        var writer = new Writer(cmd, output);
        switch (cmd.kind)
        {
            case UiDrawKind.RawImage:
                writer.Quad(cmd.rect, cmd.uv);
                break;
            case UiDrawKind.Sprite when cmd.imageType == Image.Type.Sliced && cmd.sprite != null && cmd.border != Vector4.Zero:
                Sliced(ref writer, in cmd);
                break;
            case UiDrawKind.Sprite when cmd.imageType == Image.Type.Filled && cmd.fillAmount < 1f:
                Filled(ref writer, in cmd);
                break;
            case UiDrawKind.Sprite:
                writer.Quad(cmd.rect, cmd.uv);
                break;
        }
        return writer.Count;
    }

    private static void Sliced(ref Writer w, in UiDrawCommand cmd)
    {
        var r = cmd.rect;
        var b = cmd.border; // left, bottom, right, top (pixels on screen)
        float left = b.X, right = b.Z, top = b.W, bottom = b.Y;
        // Borders wider than the element shrink together, so the corners meet instead of overlapping.
        if (left + right > r.width && left + right > 0) { float k = r.width / (left + right); left *= k; right *= k; }
        if (top + bottom > r.height && top + bottom > 0) { float k = r.height / (top + bottom); top *= k; bottom *= k; }

        var sprite = cmd.sprite!;
        var uv = cmd.uv;
        float tw = sprite.texture.width, th = sprite.texture.height;
        var sb = sprite.border;
        Span<float> xs = [r.xMin, r.xMin + left, r.xMax - right, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + top, r.yMax - bottom, r.yMax];
        Span<float> us = [uv.xMin, uv.xMin + sb.X / tw, uv.xMax - sb.Z / tw, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + sb.W / th, uv.yMax - sb.Y / th, uv.yMax];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !cmd.fillCenter) continue;
                if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
                w.Quad(Rect.MinMax(xs[col], ys[row], xs[col + 1], ys[row + 1]), Rect.MinMax(us[col], vs[row], us[col + 1], vs[row + 1]));
            }
        }
    }

    private static void Filled(ref Writer w, in UiDrawCommand cmd)
    {
        float amount = cmd.fillAmount;
        if (amount <= 0f) return;
        switch (cmd.fillMethod)
        {
            case Image.FillMethod.Horizontal:
                if (cmd.fillOrigin == (int)Image.OriginHorizontal.Right) w.UnitQuad(1f - amount, 0f, 1f, 1f);
                else w.UnitQuad(0f, 0f, amount, 1f);
                break;
            case Image.FillMethod.Vertical:
                if (cmd.fillOrigin == (int)Image.OriginVertical.Top) w.UnitQuad(0f, 1f - amount, 1f, 1f);
                else w.UnitQuad(0f, 0f, 1f, amount);
                break;
            default:
                Radial(ref w, in cmd, amount);
                break;
        }
    }

    /// <summary>
    /// A radial fill in the unit square of the element (x right, y up): the part of the square swept by a ray from
    /// the centre (or edge, or corner) turning from the origin's direction through amount × the full angle,
    /// clockwise as seen on screen unless told otherwise. The swept part is star-shaped about the centre, so a fan
    /// from the centre through the square's corners covers it exactly.
    /// </summary>
    private static void Radial(ref Writer w, in UiDrawCommand cmd, float amount)
    {
        GetRadialFrame(cmd.fillMethod, cmd.fillOrigin, cmd.fillClockwise, out var center, out float start, out float total);
        float dir = cmd.fillClockwise ? -1f : 1f;
        float sweep = total * amount;

        Span<Vector2> corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Span<float> cornerTurn = stackalloc float[4];
        Span<Vector2> fan = stackalloc Vector2[6];
        int n = 0;
        fan[n++] = HitSquare(center, start);

        // Corners strictly inside the sweep, in the order the ray meets them.
        int k = 0;
        Span<int> order = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            if (d.LengthSquared() < 1e-10f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float turn = Wrap360((angle - start) * dir);
            if (turn <= 1e-4f || turn >= sweep - 1e-4f) continue;
            cornerTurn[i] = turn;
            int j = k++;
            while (j > 0 && cornerTurn[order[j - 1]] > turn) { order[j] = order[j - 1]; j--; }
            order[j] = i;
        }
        for (int i = 0; i < k; i++) fan[n++] = corners[order[i]];
        fan[n++] = HitSquare(center, start + dir * sweep);

        for (int i = 0; i + 1 < n; i++) w.UnitTriangle(center, fan[i], fan[i + 1]);
    }

    private static void GetRadialFrame(Image.FillMethod method, int origin, bool clockwise, out Vector2 center, out float start, out float total)
    {
        switch (method)
        {
            case Image.FillMethod.Radial90:
                total = 90f;
                // Corner; the quarter it covers, and the edge the sweep leaves from.
                (center, float lo) = (Image.Origin90)origin switch
                {
                    Image.Origin90.TopLeft => (new Vector2(0, 1), -90f),
                    Image.Origin90.TopRight => (new Vector2(1, 1), 180f),
                    Image.Origin90.BottomRight => (new Vector2(1, 0), 90f),
                    _ => (new Vector2(0, 0), 0f),
                };
                start = clockwise ? lo + 90f : lo;
                break;
            case Image.FillMethod.Radial180:
                total = 180f;
                (center, float low) = (Image.Origin180)origin switch
                {
                    Image.Origin180.Left => (new Vector2(0, 0.5f), -90f),
                    Image.Origin180.Top => (new Vector2(0.5f, 1), 180f),
                    Image.Origin180.Right => (new Vector2(1, 0.5f), 90f),
                    _ => (new Vector2(0.5f, 0), 0f),
                };
                start = clockwise ? low + 180f : low;
                break;
            default:
                total = 360f;
                center = new Vector2(0.5f, 0.5f);
                start = (Image.Origin360)origin switch
                {
                    Image.Origin360.Right => 0f,
                    Image.Origin360.Top => 90f,
                    Image.Origin360.Left => 180f,
                    _ => -90f,
                };
                break;
        }
    }

    /// <summary>Where a ray from a point inside the unit square leaves it.</summary>
    private static Vector2 HitSquare(Vector2 from, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - from.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -from.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - from.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -from.Y / d.Y);
        var p = from + d * t;
        return new Vector2(Mathf.Clamp01(p.X), Mathf.Clamp01(p.Y));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>Collects triangles: maps them to the screen, turns them about the pivot and clips them.</summary>
    private ref struct Writer
    {
        private readonly Span<UiVertex> _out;
        private readonly Rect _rect;
        private readonly Rect _uv;
        private readonly Vector2 _pivot;
        private readonly float _cos, _sin;
        private readonly bool _rotated;
        private readonly bool _clipped;
        private readonly Rect _clip;

        public Writer(in UiDrawCommand cmd, Span<UiVertex> output)
        {
            _out = output;
            _rect = cmd.rect;
            _uv = cmd.uv;
            _pivot = cmd.pivot;
            float a = cmd.rotation * Mathf.Deg2Rad;
            _cos = MathF.Cos(a);
            _sin = MathF.Sin(a);
            _rotated = cmd.rotation != 0f;
            _clipped = cmd.clipped;
            _clip = cmd.clipRect;
            Count = 0;
        }

        public int Count { get; private set; }

        /// <summary>A screen rectangle (before rotation) with its texture region.</summary>
        public void Quad(Rect r, Rect uv)
        {
            var tl = new UiVertex(new(r.xMin, r.yMin), new(uv.xMin, uv.yMin));
            var tr = new UiVertex(new(r.xMax, r.yMin), new(uv.xMax, uv.yMin));
            var br = new UiVertex(new(r.xMax, r.yMax), new(uv.xMax, uv.yMax));
            var bl = new UiVertex(new(r.xMin, r.yMax), new(uv.xMin, uv.yMax));
            Triangle(tl, tr, br);
            Triangle(tl, br, bl);
        }

        /// <summary>A part of the element's unit square (x right, y up).</summary>
        public void UnitQuad(float x0, float y0, float x1, float y1)
        {
            UnitTriangle(new(x0, y0), new(x1, y0), new(x1, y1));
            UnitTriangle(new(x0, y0), new(x1, y1), new(x0, y1));
        }

        public void UnitTriangle(Vector2 a, Vector2 b, Vector2 c) => Triangle(FromUnit(a), FromUnit(b), FromUnit(c));

        private readonly UiVertex FromUnit(Vector2 p) => new(
            new Vector2(_rect.x + p.X * _rect.width, _rect.y + (1f - p.Y) * _rect.height),
            new Vector2(_uv.x + p.X * _uv.width, _uv.y + (1f - p.Y) * _uv.height));

        private void Triangle(UiVertex a, UiVertex b, UiVertex c)
        {
            if (_rotated)
            {
                a = Turn(a);
                b = Turn(b);
                c = Turn(c);
            }
            if (!_clipped)
            {
                Emit(a, b, c);
                return;
            }
            Span<UiVertex> poly = stackalloc UiVertex[8];
            Span<UiVertex> next = stackalloc UiVertex[8];
            poly[0] = a; poly[1] = b; poly[2] = c;
            int n = 3;
            n = ClipEdge(poly, n, next, 0, _clip.xMin, keepAbove: true);
            n = ClipEdge(next, n, poly, 0, _clip.xMax, keepAbove: false);
            n = ClipEdge(poly, n, next, 1, _clip.yMin, keepAbove: true);
            n = ClipEdge(next, n, poly, 1, _clip.yMax, keepAbove: false);
            for (int i = 1; i + 1 < n; i++) Emit(poly[0], poly[i], poly[i + 1]);
        }

        private readonly UiVertex Turn(UiVertex v)
        {
            var d = v.position - _pivot;
            return v with { position = _pivot + new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos) };
        }

        private void Emit(UiVertex a, UiVertex b, UiVertex c)
        {
            if (Count + 3 > _out.Length) return;
            _out[Count++] = a;
            _out[Count++] = b;
            _out[Count++] = c;
        }

        /// <summary>One step of polygon clipping against the line <c>axis = limit</c>.</summary>
        private static int ClipEdge(Span<UiVertex> src, int n, Span<UiVertex> dst, int axis, float limit, bool keepAbove)
        {
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                var cur = src[i];
                var prev = src[(i + n - 1) % n];
                bool curIn = Inside(cur, axis, limit, keepAbove);
                bool prevIn = Inside(prev, axis, limit, keepAbove);
                if (curIn != prevIn && m < dst.Length) dst[m++] = Cross(prev, cur, axis, limit);
                if (curIn && m < dst.Length) dst[m++] = cur;
            }
            return m;
        }

        private static bool Inside(UiVertex v, int axis, float limit, bool keepAbove)
        {
            float x = axis == 0 ? v.position.X : v.position.Y;
            return keepAbove ? x >= limit : x <= limit;
        }

        private static UiVertex Cross(UiVertex a, UiVertex b, int axis, float limit)
        {
            float pa = axis == 0 ? a.position.X : a.position.Y;
            float pb = axis == 0 ? b.position.X : b.position.Y;
            float t = pb == pa ? 0f : (limit - pa) / (pb - pa);
            return new UiVertex(Vector2.Lerp(a.position, b.position, t), Vector2.Lerp(a.uv, b.uv, t));
        }
    }
}
