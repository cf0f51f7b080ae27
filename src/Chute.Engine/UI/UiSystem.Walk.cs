using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI.Drawing;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.UI;

public sealed partial class UiSystem
{
    private Vector2 _rayPoint;
    // Made with the UI rather than at the first focused button, which is the level-end panel's, at the finish.
    private readonly Sprite _focusFrame = SpriteFactory.RoundedFrame(64, 20, 10);
    private bool _focusPending;
    private Rect _focusRect;
    private Vector2 _focusOrigin;
    private float _focusRotation;
    private List<RaycastResult>? _rayHits;

    private enum Pass
    {
        Layout,
        Draw,
        Raycast,
    }

    /// <summary>What a parent hands down to its children during the walk.</summary>
    private struct Inherited
    {
        public Vector2 parentSize;
        public Vector2 parentPivot;
        public float alpha;
        public bool blocksRaycasts;
        /// <summary>
        /// The clip rectangle means something only while this is true; it is in window pixels, not
        /// local units.
        /// </summary>
        public bool clipped;
        public Rect clip;
        /// <summary>
        /// Counts nesting, not drawing order: the root gets 1, its children 2, and siblings share a
        /// value.
        /// </summary>
        public int depth;
    }

    /// <summary>
    /// One depth-first walk of a root canvas: each element is re-anchored in its parent, layout groups place their
    /// children, and then the pass draws or ray casts it. Parents come before children and siblings in order,
    /// which is the drawing order (back to front).
    /// </summary>
    private void Walk(Canvas canvas, Pass pass)
    {
        var frame = new CanvasFrame(canvas, ScreenSize);
        var rootRect = canvas.rectTransform;
        // Fields left out start at their defaults: no clip, and a depth of 0 that Visit raises to
        // 1 for the root.
        var state = new Inherited
        {
            parentSize = frame.size,
            parentPivot = rootRect.pivot,
            alpha = 1f,
            blocksRaycasts = true,
        };
        Visit(canvas.transform, in state, in frame, canvas, pass, isRoot: true);
    }

    private void Visit(Transform t, in Inherited inherited, in CanvasFrame frame, Canvas canvas, Pass pass, bool isRoot)
    {
        var go = t.gameObject;
        // Returning here drops the whole subtree, not just this element.
        if (!go.activeSelf || go.IsDestroyed) return;

        // A struct copy: changes below reach the descendants but not the siblings, which receive
        // the parent's untouched state.
        var state = inherited;
        state.depth++;
        var rt = go.GetComponent<RectTransform>();
        Vector2 size = inherited.parentSize;
        // Without a RectTransform the parent's size and pivot pass straight through, so children
        // are laid out against the nearest ancestor that has one.
        if (rt != null)
        {
            // The root keeps the size of the canvas frame and is not anchored in anything.
            if (!isRoot)
            {
                // The other passes follow a layout that is current (see EnsureLayout).
                if (pass == Pass.Layout) rt.ApplyLayout(inherited.parentSize, inherited.parentPivot);
                size = rt.SizeIn(inherited.parentSize);
            }
            state.parentSize = size;
            state.parentPivot = rt.pivot;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            // Alphas multiply down the tree: a group at 0.5 inside another at 0.5 shows its
            // content at 0.25. Blocking can only be switched off, so an inner group cannot restore
            // it.
            state.alpha *= group.alpha;
            if (!group.blocksRaycasts) state.blocksRaycasts = false;
        }

        var mask = rt != null ? go.GetComponent<RectMask2D>() : null;
        if (mask != null && mask.enabled)
        {
            var maskPivot = rt!.pivot;
            // Computed before the element's own graphic is handled, so the mask clips that graphic
            // too. A turned mask clips to its upright bounding box, and nested masks narrow the
            // clip to their overlap.
            var box = ScreenBox(t, new Rect(-maskPivot.X * size.X, -maskPivot.Y * size.Y, size.X, size.Y), in frame);
            state.clip = state.clipped ? Rect.Intersect(state.clip, box) : box;
            state.clipped = true;
        }

        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.enabled && rt != null)
        {
            // Handling the graphic before the recursion puts a parent's command behind those of
            // its children.
            if (pass == Pass.Draw) Emit(graphic, t, rt, size, in state, in frame);
            else if (pass == Pass.Raycast && graphic.raycastTarget && state.blocksRaycasts) HitTest(graphic, t, rt, size, in state, in frame, canvas);
        }

        var grid = rt != null ? go.GetComponent<GridLayoutGroup>() : null;
        // Must precede the loop below, so that the children are visited in the cells they were
        // given.
        if (grid != null && grid.enabled) grid.Arrange(size);

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], in state, in frame, canvas, pass, isRoot: false);

        // The focus frame goes over the element's own children (its label, its picture), so nothing hides it.
        if (pass == Pass.Draw && _focusPending && graphic == FocusedGraphic)
        {
            _focusPending = false;
            // The pending flag is raised only for a graphic that Emit has handled, so graphic
            // cannot be null here.
            EmitFocusFrame(graphic!, _focusRect, _focusOrigin, _focusRotation, in state);
        }
    }

    private void HitTest(Graphic graphic, Transform t, RectTransform rt, Vector2 size, in Inherited state, in CanvasFrame frame, Canvas canvas)
    {
        if (state.clipped && !state.clip.Contains(_rayPoint)) return;
        var scale = t.lossyScale;
        // A scale near zero on either axis has no usable inverse, and such an element covers no
        // area to hit.
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f) return;
        // Taking the point into local space lets the plain rectangle test below hold for turned
        // and scaled elements as well.
        var local = t.InverseTransformPoint(frame.FromScreen(_rayPoint));
        var pivot = rt.pivot;
        // Local coordinates have their origin at the pivot: 200×100 with a centred pivot gives x
        // from -100 to 100 and y from -50 to 50.
        var r = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (!r.Contains(new Vector2(local.X, local.Y))) return;
        // The walk goes on after a hit, so overlapping elements are all recorded, in drawing
        // order.
        _rayHits!.Add(new RaycastResult(graphic.gameObject, graphic, canvas.sortingOrder, state.depth, _rayPoint));
    }

    /// <summary>The axis-aligned window box around a local rectangle of <paramref name="t"/>.</summary>
    private static Rect ScreenBox(Transform t, Rect local, in CanvasFrame frame)
    {
        // All four corners are needed because under rotation any of them may be the extreme one: a
        // 100×100 square turned by 45° needs a box about 141 wide at scale 1.
        var a = frame.ToScreen(t.TransformPoint(new Vector3(local.xMin, local.yMin, 0)));
        var b = frame.ToScreen(t.TransformPoint(new Vector3(local.xMin, local.yMax, 0)));
        var c = frame.ToScreen(t.TransformPoint(new Vector3(local.xMax, local.yMax, 0)));
        var d = frame.ToScreen(t.TransformPoint(new Vector3(local.xMax, local.yMin, 0)));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private void Emit(Graphic graphic, Transform t, RectTransform rt, Vector2 size, in Inherited state, in CanvasFrame frame)
    {
        // A missing or inactive tint source counts as white, which leaves the graphic's colour
        // unchanged.
        var tint = graphic.TintSource is { isActiveAndEnabled: true } sel ? sel.CurrentTint() : Color.White;
        var color = graphic.color * tint;
        color = color.WithAlpha(color.a * state.alpha);
        if (color.a <= 0f) return;

        // Screen pixels per local unit along the element's own x and y, and its turn on screen.
        var origin = frame.ToScreen(t.position);
        frame.Axes(t, out float sx, out float sy, out float rotation);
        if (sx < 1e-6f || sy < 1e-6f) return;

        var pivot = rt.pivot;
        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (graphic is Image { preserveAspect: true, sprite: not null } aspectImage && aspectImage.type != Image.Type.Sliced)
            local = FitAspect(local, aspectImage.sprite.size, pivot);
        if (local.width <= 0 || local.height <= 0) return;

        // Local y grows upwards and screen y downwards, so the top edge comes from yMax. With
        // origin (400, 300), a centred 200×100 element and scale 2, the result is (200, 200) sized
        // 400×200. The rectangle is unturned; rotation travels separately and applies about
        // origin.
        var screenRect = new Rect(origin.X + local.xMin * sx, origin.Y - local.yMax * sy, local.width * sx, local.height * sy);
        if (!IsVisible(screenRect, origin, rotation, in state)) return;

        switch (graphic)
        {
            case Image image:
            {
                // Tested before Begin, because Begin has already added a command to the list by
                // the time it returns.
                if (image.type == Image.Type.Filled && image.fillAmount <= 0f) return;
                ref var cmd = ref Begin(UiDrawKind.Sprite, graphic, screenRect, origin, rotation, color, in state);
                var sprite = image.sprite;
                cmd.sprite = sprite;
                cmd.texture = sprite?.texture;
                // An image without a sprite still gets a command, with no texture and the full 0
                // to 1 range.
                cmd.uv = sprite?.uv ?? new Rect(0, 0, 1, 1);
                cmd.imageType = image.type;
                cmd.fillMethod = image.fillMethod;
                cmd.fillOrigin = image.fillOrigin;
                cmd.fillAmount = image.type == Image.Type.Filled ? image.fillAmount : 1f;
                cmd.fillClockwise = image.fillClockwise;
                cmd.fillCenter = image.fillCenter;
                if (sprite != null && image.type == Image.Type.Sliced)
                {
                    var b = sprite.border;
                    // Borders are in texture pixels, taken as one local unit each, and scaled here
                    // to screen pixels: left and right by sx, bottom and top by sy.
                    cmd.border = new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
                }
                break;
            }
            case RawImage raw:
            {
                ref var cmd = ref Begin(UiDrawKind.RawImage, graphic, screenRect, origin, rotation, color, in state);
                cmd.texture = raw.texture;
                cmd.uv = raw.uvRect;
                cmd.fillAmount = 1f;
                break;
            }
            case Text label:
            {
                if (label.text.Length == 0) return;
                ref var cmd = ref Begin(UiDrawKind.Text, graphic, screenRect, origin, rotation, color, in state);
                cmd.text = label.text;
                // Best fit works in local units, so the scale is applied afterwards: size 32 at a
                // vertical scale of 1.5 is drawn at 48.
                cmd.fontSize = label.SizeFor(local.width, local.height, TextMeasurer) * sy;
                cmd.alignment = label.alignment;
                cmd.lineSpacing = label.lineSpacing;
                break;
            }
        }
        // Only recorded here, since drawing the frame now would put it beneath the children that
        // Visit has yet to reach.
        if (graphic == FocusedGraphic)
        {
            _focusPending = true;
            _focusRect = screenRect;
            _focusOrigin = origin;
            _focusRotation = rotation;
        }
    }

    /// <summary>A bright rounded frame round the focused element, drawn right above it and its children.</summary>
    private void EmitFocusFrame(Graphic graphic, Rect rect, Vector2 origin, float rotation, in Inherited state)
    {
        // Outside the element, or just inside its edge when a mask (a scrolling list) would cut an outer frame.
        float grow = state.clipped ? -3f : MathF.Max(4f, MathF.Min(rect.width, rect.height) * 0.06f);
        var outer = new Rect(rect.x - grow, rect.y - grow, rect.width + 2 * grow, rect.height + 2 * grow);
        var color = FocusFrameColor.WithAlpha(FocusFrameColor.a * state.alpha);
        ref var cmd = ref Begin(UiDrawKind.Sprite, graphic, outer, origin, rotation, color, in state);
        cmd.sprite = _focusFrame;
        cmd.texture = _focusFrame.texture;
        cmd.uv = _focusFrame.uv;
        cmd.imageType = Image.Type.Sliced;
        cmd.fillAmount = 1f;
        cmd.fillCenter = false;
        // Corners of a fixed size on screen, so the frame's line is as thick round a small button as a wide one.
        float corner = MathF.Min(18f, MathF.Min(outer.width, outer.height) * 0.5f);
        cmd.border = new Vector4(corner, corner, corner, corner);
    }

    private ref UiDrawCommand Begin(UiDrawKind kind, Graphic source, Rect rect, Vector2 pivot, float rotation, Color color, in Inherited state)
    {
        // Fills what all kinds share and returns a reference into the list, so the caller
        // completes this very entry and should do so before adding another.
        ref var cmd = ref DrawList.Add();
        cmd.kind = kind;
        cmd.source = source;
        cmd.rect = rect;
        cmd.pivot = pivot;
        cmd.rotation = rotation;
        cmd.color = color;
        cmd.clipped = state.clipped;
        cmd.clipRect = state.clip;
        return ref cmd;
    }

    /// <summary>Skips elements wholly outside the window or their clip rectangle.</summary>
    private bool IsVisible(Rect rect, Vector2 pivot, float rotation, in Inherited state)
    {
        var box = rect;
        if (rotation != 0f)
        {
            // Any turn about the pivot stays within the circle through the farthest corner.
            float dx = MathF.Max(MathF.Abs(rect.xMin - pivot.X), MathF.Abs(rect.xMax - pivot.X));
            float dy = MathF.Max(MathF.Abs(rect.yMin - pivot.Y), MathF.Abs(rect.yMax - pivot.Y));
            // With the farthest corner 30 across and 40 down from the pivot, the radius is 50 and
            // the box 100×100. It may keep an element that is just out of view but never drops a
            // visible one.
            float r = MathF.Sqrt(dx * dx + dy * dy);
            box = new Rect(pivot.X - r, pivot.Y - r, 2 * r, 2 * r);
        }
        var screen = DrawList.screenSize;
        if (!box.Overlaps(new Rect(0, 0, screen.X, screen.Y))) return false;
        // && binds tighter than ||: an unclipped element passes at once, while a clipped one must
        // overlap a clip that has some area, which nested masks may have used up.
        return !state.clipped || box.Overlaps(state.clip) && state.clip.width > 0 && state.clip.height > 0;
    }

    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="r"/>, kept at the pivot's side.</summary>
    private static Rect FitAspect(Rect r, Vector2 spriteSize, Vector2 pivot)
    {
        // Guards the two divisions below; a sprite or rectangle without a usable size keeps the
        // full rectangle.
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || r.height <= 0) return r;
        float spriteRatio = spriteSize.X / spriteSize.Y;
        float rectRatio = r.width / r.height;
        // A relatively wider sprite is limited by the width: a 200×100 sprite in a 100×100
        // rectangle becomes 100×50. The spare height is split by the pivot, so 0.5 leaves 25 on
        // either side and 0 leaves it all above.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        // Otherwise the height is the limit: a 100×200 sprite in the same rectangle becomes
        // 50×100, with the spare width split by the pivot's x.
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }
}
